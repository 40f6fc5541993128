using PicturePuzzle.Sdks;

/// <summary>
/// What configuration, progress and analytics need of the engine, in one place: the persistent
/// folder, the app version, the clocks, the stored-settings store, the log and the content cache.
/// The desktop start-up sets <see cref="Current"/> before anything else runs; tests set their own.
/// </summary>
public interface IGameHost
{
    string PersistentDataPath { get; }
    string AppVersion { get; }
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }
    IStoredSettings StoredSettings { get; }

    /// <summary>The analytics application key, a deployment setting; it is never logged.</summary>
    string AnalyticsApplicationKey { get; }

    /// <summary>Clears the engine's content-bundle cache; tells whether it was cleared.</summary>
    bool ClearContentCache();

    void Log(string message);
    void LogWarning(string message);
    void LogError(string message);

    /// <summary>Base address of the content server (bundles and "remote_config.json"), ending in "/"; a setting.</summary>
    string ContentServerBase => EngineGameHost.DefaultContentServerBase;

    /// <summary>Where the outside services' latencies and completions run: the main thread, frame by frame.</summary>
    ISdkScheduler Scheduler => EngineSdkScheduler.ForCurrentLoop();

    /// <summary>Whether the device reports any way to the internet; the remote-config retries grow only then.</summary>
    bool IsInternetReachable => true;

    /// <summary>The device's own id, as the test-device list of the remote configuration names it.</summary>
    string DeviceId => EngineLoop.Current?.Facts.DeviceId ?? "";

    /// <summary>The folder that holds the packed content ("Local/..."), next to the executable by default.</summary>
    string PackedContentRoot => AppContext.BaseDirectory;

    /// <summary>A text asset packed with the app, by name ("levels_settings"); null when it is not there.</summary>
    string? LoadTextResource(string name) => EngineLoop.Current?.Resources.Load<TextAsset>(name)?.Text;
}

/// <summary>The part of the engine's stored-settings store that the game's own code uses directly.</summary>
public interface IStoredSettings
{
    bool HasKey(string key);
    /// <summary>0 when the key is absent.</summary>
    int GetInt(string key);
    /// <summary>"" when the key is absent.</summary>
    string GetString(string key);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void Save();
}

public static class GameHost
{
    private static IGameHost? _current;

    public static IGameHost Current
    {
        get => _current ?? throw new InvalidOperationException("GameHost.Current is set by the start-up before any service is built.");
        set => _current = value;
    }

    public static bool IsSet => _current != null;
}
