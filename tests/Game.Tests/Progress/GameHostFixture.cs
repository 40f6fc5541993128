using System.Text.Json;
using PicturePuzzle.Sdks;

/// <summary>A host with its own temp folder, a hand-stepped clock and in-memory stored settings.</summary>
public sealed class TestGameHost : IGameHost
{
    public const string Key = "0f8fad5b-d9cb-469f-a165-70867728950e";

    public TestGameHost(string folder) => PersistentDataPath = folder;

    public string PersistentDataPath { get; }
    public string AppVersion { get; set; } = "1.2.0";
    public DateTime UtcNow { get; set; } = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);
    public DateTime LocalNow => UtcNow.ToLocalTime();
    public MemorySettings Settings { get; set; } = new();
    /// <summary>A real store over the persistent folder instead of the in-memory one.</summary>
    public IStoredSettings? Stored { get; set; }
    public IStoredSettings StoredSettings => Stored ?? Settings;
    public string AnalyticsApplicationKey { get; set; } = Key;
    public int CacheClears { get; private set; }
    public List<string> Lines { get; } = new();

    public bool ClearContentCache()
    {
        CacheClears++;
        return true;
    }

    public void Log(string message) => Lines.Add(message);
    public void LogWarning(string message) => Lines.Add("W " + message);
    public void LogError(string message) => Lines.Add("E " + message);

    public void Advance(TimeSpan span) => UtcNow += span;

    public ManualSdkScheduler ManualScheduler { get; set; } = new();
    public ISdkScheduler Scheduler => ManualScheduler;
    public string ContentServerBase { get; set; } = "http://127.0.0.1:1/";
    public bool IsInternetReachable { get; set; } = true;
    public string DeviceId { get; set; } = "0123456789abcdef0123456789abcdef";
    public string PackedContentRoot { get; set; } = AppContext.BaseDirectory;

    /// <summary>Packed text assets a test gives in place of the content's.</summary>
    public Dictionary<string, string> TextResources { get; } = new(StringComparer.Ordinal);

    /// <summary>The packed text assets of the repository's content.</summary>
    public string? LoadTextResource(string name)
    {
        if (TextResources.TryGetValue(name, out var given)) return given;
        var path = Path.Combine(PicturePuzzle.Game.Tests.Repo.Root, "content", "Resources", name + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>Steps frames of the scheduler and the host's clock together.</summary>
    public void Step(double seconds, double frame = 0.1)
    {
        var end = ManualScheduler.Now + seconds;
        while (ManualScheduler.Now < end - 1e-9)
        {
            var dt = Math.Min(frame, end - ManualScheduler.Now);
            UtcNow += TimeSpan.FromSeconds(dt);
            ManualScheduler.Frame(dt);
        }
        ManualScheduler.Frame();
    }

    public sealed class MemorySettings : IStoredSettings
    {
        public Dictionary<string, int> Ints { get; } = new();
        public Dictionary<string, string> Strings { get; } = new();
        public int Saves { get; private set; }
        public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);
        public int GetInt(string key) => Ints.GetValueOrDefault(key);
        public string GetString(string key) => Strings.GetValueOrDefault(key) ?? "";

        public void SetInt(string key, int value)
        {
            Strings.Remove(key);
            Ints[key] = value;
        }

        public void SetString(string key, string value)
        {
            Ints.Remove(key);
            Strings[key] = value;
        }

        public void Save() => Saves++;
    }
}

/// <summary>
/// One test's world: a temp persistent folder, the host, fresh contexts and a started analytics
/// facade. <see cref="Restart"/> is a new launch over the same folder and stored settings.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public GameWorld()
    {
        Directory.CreateDirectory(Folder);
        Host = new TestGameHost(Folder);
        Launch();
    }

    /// <summary>Holds the persistent folder, so a test can see anything written beside it.</summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "pp-game-" + Guid.NewGuid().ToString("N"));

    public string Folder => Path.Combine(Root, "data");
    public TestGameHost Host { get; private set; }

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>A new launch: the run's static state is gone, files and stored settings stay.</summary>
    public void Restart()
    {
        var previous = Host;
        Host = new TestGameHost(Folder) { Settings = previous.Settings, AppVersion = previous.AppVersion, UtcNow = previous.UtcNow };
        Launch();
    }

    public ProgressService NewProgress(ScriptableGameConfig? config = null) => new(config ?? new ScriptableGameConfig());

    /// <summary>The events written to analytics.jsonl, as (name, params) in order.</summary>
    public List<(string Name, JsonElement Params)> Events()
    {
        var path = PathOf("analytics.jsonl");
        var events = new List<(string, JsonElement)>();
        if (!File.Exists(path)) return events;
        foreach (var line in File.ReadAllLines(path))
        {
            var root = JsonDocument.Parse(line).RootElement;
            if (root.GetProperty("kind").GetString() == "event")
                events.Add((root.GetProperty("name").GetString()!, root.GetProperty("params")));
        }
        return events;
    }

    public void Dispose()
    {
        SaveCut.BeforeRename = null;
        SaveCut.BeforeMoveAside = null;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    private void Launch()
    {
        GameHost.Current = Host;
        GameReset.All();
        AnalyticService.Init();
    }
}

/// <summary>Cuts a save between its temporary file and the rename, or a move aside before it starts, through the engine's own seams.</summary>
public static class SaveCut
{
    private static readonly System.Reflection.FieldInfo _hook = Hook("beforeRename"), _moveAsideHook = Hook("beforeMoveAside");

    private static System.Reflection.FieldInfo Hook(string name) =>
        typeof(AtomicFile).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;

    /// <summary>Gets the target path; what it throws is what the save meets.</summary>
    public static Action<string>? BeforeRename
    {
        set => _hook.SetValue(null, value);
    }

    /// <summary>Gets the path of the file to move aside; what it throws is what the move meets.</summary>
    public static Action<string>? BeforeMoveAside
    {
        set => _moveAsideHook.SetValue(null, value);
    }
}
