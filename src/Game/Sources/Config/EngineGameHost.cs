using PicturePuzzle.Engine;
using PicturePuzzle.Sdks;

/// <summary>The engine behind <see cref="IGameHost"/>; the only file of these services that calls the engine.</summary>
public sealed class EngineGameHost : IGameHost
{
    /// <summary>Where the content server listens when it runs beside the game with its defaults.</summary>
    public const string DefaultContentServerBase = "http://127.0.0.1:5077/";

    private ISdkScheduler? _scheduler;

    private readonly AppFacts _app;
    private readonly Func<DateTime> _utcNow;
    private readonly Func<bool> _clearContentCache;
    private readonly string _analyticsApplicationKey;

    /// <param name="utcNow">Wall-clock time; tests pass their own.</param>
    public EngineGameHost(AppFacts app, StoredSettings storedSettings, Func<bool> clearContentCache,
        string analyticsApplicationKey, Func<DateTime>? utcNow = null)
    {
        _app = app;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _clearContentCache = clearContentCache;
        _analyticsApplicationKey = analyticsApplicationKey;
        StoredSettings = new Settings(storedSettings);
    }

    public string PersistentDataPath => _app.PersistentDataPath;
    public string AppVersion => _app.AppVersion;
    public DateTime UtcNow => _utcNow();
    public DateTime LocalNow => _utcNow().ToLocalTime();
    public IStoredSettings StoredSettings { get; }
    public string AnalyticsApplicationKey => _analyticsApplicationKey;
    public bool ClearContentCache() => _clearContentCache();
    public string ContentServerBase { get; init; } = DefaultContentServerBase;
    /// <summary>The folder holding the packed "Local/" bundles: the content the game was started over.</summary>
    public string PackedContentRoot { get; init; } = AppContext.BaseDirectory;
    public ISdkScheduler Scheduler => _scheduler ??= EngineSdkScheduler.ForCurrentLoop();
    public string DeviceId => _app.DeviceId;

    public void Log(string message) => PicturePuzzle.Engine.Log.Info(message);
    public void LogWarning(string message) => PicturePuzzle.Engine.Log.Warning(message);
    public void LogError(string message) => PicturePuzzle.Engine.Log.Error(message);

    private sealed class Settings(StoredSettings store) : IStoredSettings
    {
        public bool HasKey(string key) => store.HasKey(key);
        public int GetInt(string key) => store.GetInt(key);
        public string GetString(string key) => store.GetString(key);
        public void SetInt(string key, int value) => store.SetInt(key, value);
        public void SetString(string key, string value) => store.SetString(key, value);
        public void Save() => store.Save();
    }
}
