using System.Text.Json;
using System.Text.Json.Serialization;
using PicturePuzzle.Engine;
using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.Desktop;

/// <summary>
/// The real game on a desktop host: the engine loop over the host's backends, the resource
/// providers, the game host seam and the scene with its controller. Each host frame runs one
/// engine frame, timed by the host's delta.
/// </summary>
public sealed class GameApp : IFrameHost, IDisposable
{
    public const string SettingsFileName = "desktop_settings.json";
    public const string SystemFontFolder = "/usr/share/fonts/truetype/dejavu";

    /// <summary>
    /// How long a bundle request may take. A stalled or dripping download then reaches the reload
    /// dialog within about 12 s of the tap, while the largest level (about 0.5 MB) still has room
    /// on a slow line.
    /// </summary>
    public const int BundleTimeOutSec = 10;

    private readonly ManualClock _clock = new();
    private bool _started;

    private GameApp(DesktopHost host, string persistentDataPath, string contentRoot, IInputSource input, DesktopSettings? settingsOverride)
    {
        var settings = settingsOverride ?? DesktopSettings.Read(Path.Combine(contentRoot, SettingsFileName));
        Facts = new AppFacts(persistentDataPath, settings.AppVersion);
        Loop = new EngineLoop(host.Renderer, input, host.Audio, Facts, host.Window, _clock) { DrawFrames = host.DrawGameFrames };
        Loop.Resources.AddProvider(GameTemplates.Register(new CodeResources()));
        Loop.Resources.AddProvider(new FileResources(Path.Combine(contentRoot, "Resources")));
        if (Directory.Exists(SystemFontFolder)) Loop.Resources.AddProvider(new FileResources(SystemFontFolder));

        var gameHost = new EngineGameHost(Facts, Loop.Settings, ClearBundleCache, settings.AnalyticsApplicationKey)
        {
            ContentServerBase = settings.ContentServerBaseOrDefault(),
            PackedContentRoot = contentRoot,
        };
        GameHost.Current = gameHost;
        Loop.Resources.AddProvider(new CodeResources()
            .Add(BundleServiceConfig.ResourceName, new BundleServiceConfig { path = ((IGameHost)gameHost).ContentServerBase, timeOutSec = BundleTimeOutSec }));
        BundleCache.UnloadUnusedAssets = () => Loop.Resources.UnloadUnusedAssets();
        var config = GameScene.Config();
        // A local developer's switch; remote "test_devices" can also turn it on, never off.
        config.firebaseConfig.isDevMode = settings.DeveloperMode;
        Controller = GameScene.Build(Loop, config);
    }

    // A new version clears the bundles in memory and those downloaded to disk.
    private bool ClearBundleCache() => BundleCache.ClearWithDownloads(Facts.PersistentDataPath);

    public EngineLoop Loop { get; }
    public AppFacts Facts { get; }
    public GameController Controller { get; }

    /// <summary>The game over the content copied next to the executable, with the user's persistent folder.</summary>
    public static GameApp Start(DesktopHost host, string? persistentDataPath = null, string? contentRoot = null) =>
        Start(host, host.Input, persistentDataPath, contentRoot);

    /// <summary>The game reading its pointer and keys from another source than the window's (a scripted one in window tests).</summary>
    public static GameApp Start(DesktopHost host, IInputSource input, string? persistentDataPath = null, string? contentRoot = null) =>
        new(host, persistentDataPath ?? AppFacts.DefaultPersistentPath(), contentRoot ?? AppContext.BaseDirectory, input, null);

    /// <summary>The game with its deployment settings given instead of read from beside the executable.</summary>
    public static GameApp Start(DesktopHost host, IInputSource input, string persistentDataPath, DesktopSettings settings) =>
        new(host, persistentDataPath, AppContext.BaseDirectory, input, settings);

    public void Frame(float deltaSeconds)
    {
        // The first frame starts the whole game; the picture the scene was built with shows before that work.
        if (!_started && Loop.DrawFrames) Loop.Redraw();
        _started = true;
        _clock.Advance(Math.Max(0, deltaSeconds));
        Loop.RunFrame();
    }

    // A start-up that stopped leaves the window to the message of why.
    public bool QuitRequested => Loop.QuitRequested || Controller.StartupFailure != null;

    /// <summary>The app ends (window closed, or the game asked to): its exit work runs once, before the window goes.</summary>
    public void Exit() => Loop.Exit();

    /// <summary>Watches the main loop for hangs until disposed; a hang is reported at the next start.</summary>
    public IDisposable WatchForHangs()
    {
        var watchdog = new HangWatchdog(Facts.PersistentDataPath);
        Loop.FrameFinished += watchdog.FrameFinished;
        return watchdog.Start();
    }

    /// <summary>Writes a crash report into the data folder when an exception escapes everything, until disposed.</summary>
    public IDisposable WatchForCrashes() => CrashReporter.Watch(Facts.PersistentDataPath);

    public void BeforeScreenshot()
    {
        if (!Loop.DrawFrames) Loop.Redraw();
    }

    public void Dispose() => Loop.Dispose();
}

/// <summary>Deployment settings read from a file beside the executable; a missing or broken file keeps the defaults.</summary>
public sealed class DesktopSettings
{
    [JsonPropertyName("appVersion")]
    public string AppVersion { get; set; } = "1.0.0";
    [JsonPropertyName("analyticsApplicationKey")]
    public string AnalyticsApplicationKey { get; set; } = "";
    /// <summary>Base address of the content server; another static host serving the same files may stand here.</summary>
    [JsonPropertyName("contentServerBase")]
    public string ContentServerBase { get; set; } = EngineGameHost.DefaultContentServerBase;
    /// <summary>Shows the developer tools (debug rows, the in-level debug dialog); off unless a developer sets it.</summary>
    [JsonPropertyName("developerMode")]
    public bool DeveloperMode { get; set; }

    /// <summary>The configured base address when it is an absolute http(s) one; otherwise the default, with a warning.</summary>
    public string ContentServerBaseOrDefault()
    {
        if (WebUrl.IsWeb(ContentServerBase))
            return ContentServerBase.EndsWith('/') ? ContentServerBase : ContentServerBase + "/";
        Log.Warning("Desktop", "contentServerBase is no http address; the default stays");
        return EngineGameHost.DefaultContentServerBase;
    }

    public static DesktopSettings Read(string path)
    {
        try
        {
            if (File.Exists(path))
                return JsonSerializer.Deserialize<DesktopSettings>(File.ReadAllText(path)) ?? new DesktopSettings();
            Log.Warning("Desktop", $"no {Path.GetFileName(path)}; analytics stays off");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop", $"unreadable {Path.GetFileName(path)}: {e.Message}");
        }
        return new DesktopSettings();
    }
}
