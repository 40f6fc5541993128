using System.Text.Json;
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
        facts = new AppFacts(persistentDataPath, settings.appVersion);
        loop = new EngineLoop(host.renderer, input, host.audio, facts, host.window, _clock) { drawFrames = host.drawGameFrames };
        loop.resources.AddProvider(GameTemplates.Register(new CodeResources()));
        loop.resources.AddProvider(new FileResources(Path.Combine(contentRoot, "Resources")));
        if (Directory.Exists(SystemFontFolder)) loop.resources.AddProvider(new FileResources(SystemFontFolder));

        var gameHost = new EngineGameHost(facts, loop.settings, ClearBundleCache, settings.analyticsApplicationKey)
        {
            ContentServerBase = settings.ContentServerBase(),
            PackedContentRoot = contentRoot,
        };
        GameHost.Current = gameHost;
        loop.resources.AddProvider(new CodeResources()
            .Add(BundleServiceConfig.ResourceName, new BundleServiceConfig { path = ((IGameHost)gameHost).ContentServerBase, timeOutSec = BundleTimeOutSec }));
        BundleCache.UnloadUnusedAssets = () => loop.resources.UnloadUnusedAssets();
        var config = GameScene.Config();
        // A local developer's switch; remote "test_devices" can also turn it on, never off.
        config.firebaseConfig.isDevMode = settings.developerMode;
        controller = GameScene.Build(loop, config);
    }

    // A new version clears the bundles in memory and those downloaded to disk.
    private bool ClearBundleCache() => BundleCache.ClearWithDownloads(facts.persistentDataPath);

    public EngineLoop loop { get; }
    public AppFacts facts { get; }
    public GameController controller { get; }

    /// <summary>The game over the content copied next to the executable, with the user's persistent folder.</summary>
    public static GameApp Start(DesktopHost host, string? persistentDataPath = null, string? contentRoot = null) =>
        Start(host, host.input, persistentDataPath, contentRoot);

    /// <summary>The game reading its pointer and keys from another source than the window's (a scripted one in window tests).</summary>
    public static GameApp Start(DesktopHost host, IInputSource input, string? persistentDataPath = null, string? contentRoot = null) =>
        new(host, persistentDataPath ?? AppFacts.DefaultPersistentPath(), contentRoot ?? AppContext.BaseDirectory, input, null);

    /// <summary>The game with its deployment settings given instead of read from beside the executable.</summary>
    public static GameApp Start(DesktopHost host, IInputSource input, string persistentDataPath, DesktopSettings settings) =>
        new(host, persistentDataPath, AppContext.BaseDirectory, input, settings);

    public void Frame(float deltaSeconds)
    {
        // The first frame starts the whole game; the picture the scene was built with shows before that work.
        if (!_started && loop.drawFrames) loop.Redraw();
        _started = true;
        _clock.Advance(Math.Max(0, deltaSeconds));
        loop.RunFrame();
    }

    // A start-up that stopped leaves the window to the message of why.
    public bool quitRequested => loop.quitRequested || controller.StartupFailure != null;

    /// <summary>The app ends (window closed, or the game asked to): its exit work runs once, before the window goes.</summary>
    public void Exit() => loop.Exit();

    /// <summary>Watches the main loop for hangs until disposed; a hang is reported at the next start.</summary>
    public IDisposable WatchForHangs()
    {
        var watchdog = new HangWatchdog(facts.persistentDataPath);
        loop.frameFinished += watchdog.FrameFinished;
        return watchdog.Start();
    }

    public void BeforeScreenshot()
    {
        if (!loop.drawFrames) loop.Redraw();
    }

    public void Dispose() => loop.Dispose();
}

/// <summary>Deployment settings read from a file beside the executable; a missing or broken file keeps the defaults.</summary>
public sealed class DesktopSettings
{
    public string appVersion { get; set; } = "1.0.0";
    public string analyticsApplicationKey { get; set; } = "";
    /// <summary>Base address of the content server; another static host serving the same files may stand here.</summary>
    public string contentServerBase { get; set; } = EngineGameHost.DefaultContentServerBase;
    /// <summary>Shows the developer tools (debug rows, the in-level debug dialog); off unless a developer sets it.</summary>
    public bool developerMode { get; set; }

    /// <summary>The configured base address when it is an absolute http(s) one; otherwise the default, with a warning.</summary>
    public string ContentServerBase()
    {
        if (WebUrl.IsWeb(contentServerBase))
            return contentServerBase.EndsWith('/') ? contentServerBase : contentServerBase + "/";
        Log.Warning("Desktop", "contentServerBase is no http address; the default stays");
        return EngineGameHost.DefaultContentServerBase;
    }

    public static DesktopSettings Read(string path)
    {
        try
        {
            if (File.Exists(path))
                return JsonSerializer.Deserialize<DesktopSettings>(File.ReadAllText(path)) ?? new DesktopSettings();
            Log.Warning("Desktop", "no " + Path.GetFileName(path) + "; analytics stays off");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop", "unreadable " + Path.GetFileName(path) + ": " + e.Message);
        }
        return new DesktopSettings();
    }
}
