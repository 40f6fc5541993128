using System.Text.Json;
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Game.Tests.AppFrame;

/// <summary>Outside services that answer after a given time, or never (null).</summary>
internal sealed class ScriptedPlatform : IStartupPlatform
{
    private readonly Func<double> _now;
    private double _adsAsked = double.NaN, _cloudAsked = double.NaN, _idAsked = double.NaN, _analyticsAsked = double.NaN;
    private Action? _onAds;

    public ScriptedPlatform(Func<double> now) => _now = now;

    public double? analyticsAfter = 0, adsAfter = 0, cloudAfter = 0, userIdAfter = 0;
    public bool bundleCacheReady = true;

    public void StartAnalytics()
    {
        AnalyticService.Init();
        _analyticsAsked = _now();
    }

    public bool IsAnalyticsReady => Answered(_analyticsAsked, analyticsAfter);
    public void RequestNotificationPermission() { }

    public void StartAds(Action onInitialized)
    {
        _adsAsked = _now();
        _onAds = onInitialized;
    }

    public bool AdsAsked => !double.IsNaN(_adsAsked);

    public bool IsAdsReady
    {
        get
        {
            if (!Answered(_adsAsked, adsAfter)) return false;
            AnswerAds();
            return true;
        }
    }

    private void AnswerAds()
    {
        var onAds = _onAds;
        _onAds = null;
        onAds?.Invoke();
    }

    public void StartCloud() => _cloudAsked = _now();
    public bool IsCloudReady => Answered(_cloudAsked, cloudAfter);
    public bool IsBundleCacheReady => bundleCacheReady;

    public void RequestDeviceId() => _idAsked = _now();

    /// <summary>Polled by the world each frame: the ads and the id answer like late SDK callbacks.</summary>
    public void Deliver()
    {
        // The ads SDK calls back by itself, also when nobody waits for it.
        if (_onAds != null && Answered(_adsAsked, adsAfter)) AnswerAds();
        if (Answered(_idAsked, userIdAfter) && AnalyticService.UserId.Length == 0) AnalyticService.UserId = "device-1";
    }

    private bool Answered(double askedAt, double? after) =>
        !double.IsNaN(askedAt) && after is { } a && _now() - askedAt >= a - 1e-6;
}

/// <summary>A recording view for test screen templates.</summary>
public sealed class RecordingScreenView : ScreenView
{
    public static readonly List<string> Calls = new();

    public override void Init(GameEntity entity) => Calls.Add("init " + entity.screen.screen);
    public override void OnShowScreen(GameEntity entity) => Calls.Add("show " + entity.screen.screen);
    public override void OnHideScreen(GameEntity entity) => Calls.Add("hide " + entity.screen.screen);
}

/// <summary>
/// One test's game: a headless engine over a temp folder, the test host, fresh contexts and
/// analytics, the scene of the desktop game with its controller, and test screen templates.
/// </summary>
internal sealed class FrameWorld : IDisposable
{
    public static readonly EScreenState[] TestScreens =
        [EScreenState.MenuScreen, EScreenState.GameScreen, EScreenState.PauseScreen, EScreenState.OptionsScreen, EScreenState.LoadingFast];

    public FrameWorld(float timeoutS = GameController.DefaultStartupWaitTimeoutS, string? root = null)
    {
        if (root != null) Root = root;
        Directory.CreateDirectory(Folder);
        Host = new TestGameHost(Folder);
        GameHost.Current = Host;
        GameReset.All();
        RecordingScreenView.Calls.Clear();
        Engine = new HeadlessEngine(Folder);
        GameTemplates.Register(Engine.Code);
        foreach (var state in TestScreens)
            Engine.Code.Register(ScreenService.TemplatePath(state), () =>
                new GameObject(state.ToString()) { Rect = Rect.Fill }.With(new RecordingScreenView()).With(new Image()));
        Platform = new ScriptedPlatform(() => Engine.Loop.Time.UnscaledTime);

        var screens = new GameObject("Screens") { Rect = Rect.Fill };
        var canvas = new Canvas();
        Engine.Scene.Add(new GameObject("Canvas").With(canvas).Child(screens));
        var links = new MainSceneLinksService { uiCanvas = canvas, screensContainer = screens.Transform, mainCamera = Engine.Camera };
        Controller = new GameController
        {
            gameConfig = Config, _mainSceneLinksService = links, startupWaitTimeoutS = timeoutS, Platform = Platform,
        };
        Engine.Scene.Add(new GameObject("MainSceneLinks").With(links));
        Engine.Scene.Add(new GameObject("GameController").With(Controller));
    }

    /// <summary>
    /// The world's configuration. The privacy notice is off, so a first run goes straight on as
    /// before; the tests of the notice switch it on before start-up.
    /// </summary>
    public ScriptableGameConfig Config { get; } = new() { adsConfig = { privacyEnable = false } };

    public string Root { get; private set; } = Path.Combine(Path.GetTempPath(), "pp-frame-" + Guid.NewGuid().ToString("N"));
    public string Folder => Path.Combine(Root, "data");
    public TestGameHost Host { get; }
    public HeadlessEngine Engine { get; }
    public ScriptedPlatform Platform { get; }
    public GameController Controller { get; }
    public GameContext Game => Contexts.sharedInstance.game;

    /// <summary>Set by a test that launches again over the same folder.</summary>
    public bool KeepFolder { get; set; }

    /// <summary>Runs the game over the engine's real stored-settings file instead of the in-memory store.</summary>
    public void UseRealStoredSettings() => Host.Stored = new EngineStore(Engine.Loop.Settings);

    /// <summary>A canvas of its own for a test's controls, drawn above the screens.</summary>
    public GameObject AddCanvas() => Engine.AddCanvas("TestCanvas");

    /// <summary>Press and release at a canvas point (units from the canvas centre), one frame each.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        Engine.Input.PointerPosition = Engine.CanvasToScreen(canvasPoint);
        Engine.Input.PointerDown = true;
        Step();
        Engine.Input.PointerDown = false;
        Step();
    }

    private sealed class EngineStore(StoredSettings store) : IStoredSettings
    {
        public bool HasKey(string key) => store.HasKey(key);
        public int GetInt(string key) => store.GetInt(key);
        public string GetString(string key) => store.GetString(key);
        public void SetInt(string key, int value) => store.SetInt(key, value);
        public void SetString(string key, string value) => store.SetString(key, value);
        public void Save() => store.Save();
    }

    public void Step()
    {
        Platform.Deliver();
        Engine.Step();
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * 60 - 1e-3f);
        Steps(frames);
    }

    /// <summary>
    /// Steps frames until the condition holds, at most the frames of <paramref name="maxSeconds"/>;
    /// false if it never did. Bundles load on threads: on a busy machine they may need more wall
    /// time than the frames give them, so the frames stretch to four times while under 10 s passed.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)(maxSeconds * 60);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames || (wall.Elapsed.TotalSeconds < 10 && i < frames * 4); i++)
        {
            if (condition()) return true;
            Step();
            if (i % 4 == 0) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Frames until the start-up finished (or stopped).</summary>
    public void StartUp()
    {
        for (var i = 0; i < 600 && !Controller.IsInitialized && Controller.StartupFailure == null; i++) Step();
    }

    /// <summary>The analytics events in order: (name, params).</summary>
    public List<(string Name, JsonElement Params)> Events()
    {
        var path = Path.Combine(Folder, "analytics.jsonl");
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

    public List<string> DebugStates() =>
        Events().Where(e => e.Name == "debug").Select(e => e.Params.GetProperty("state").GetString()!).ToList();

    public void Dispose()
    {
        CommandsSystem.FindHandlerType = CommandsSystem.DefaultFindHandlerType;
        Log.MinimumLevel = LogLevel.Debug;
        Engine.Dispose();
        if (KeepFolder) return;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
