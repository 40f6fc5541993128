using PicturePuzzle.Engine;

/// <summary>The engine behind <see cref="IGameHost"/>; the only file of these services that calls the engine.</summary>
public sealed class EngineGameHost : IGameHost
{
    private readonly AppFacts _app;
    private readonly IClock _clock;
    private readonly Func<bool> _clearContentCache;
    private readonly string _analyticsApplicationKey;

    public EngineGameHost(AppFacts app, StoredSettings storedSettings, IClock clock, Func<bool> clearContentCache,
        string analyticsApplicationKey)
    {
        _app = app;
        _clock = clock;
        _clearContentCache = clearContentCache;
        _analyticsApplicationKey = analyticsApplicationKey;
        StoredSettings = new Settings(storedSettings);
    }

    public string PersistentDataPath => _app.PersistentDataPath;
    public string AppVersion => _app.Version;
    public DateTime UtcNow => _clock.UtcNow;
    public DateTime LocalNow => _clock.Now;
    public IStoredSettings StoredSettings { get; }
    public string AnalyticsApplicationKey => _analyticsApplicationKey;
    public bool ClearContentCache() => _clearContentCache();
    public void Log(string message) => PicturePuzzle.Engine.Log.Info(message);
    public void LogWarning(string message) => PicturePuzzle.Engine.Log.Warning(message);
    public void LogError(string message) => PicturePuzzle.Engine.Log.Error(message);

    private sealed class Settings(StoredSettings store) : IStoredSettings
    {
        public bool HasKey(string key) => store.HasKey(key);
        public void SetInt(string key, int value) => store.SetInt(key, value);
        public void Save() => store.Save();
    }
}
