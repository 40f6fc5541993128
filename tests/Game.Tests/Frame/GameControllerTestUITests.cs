/*
 * Starts the reduced controller in a headless engine over a temporary folder and follows it from
 * the first frame to the menu screen. The constructor prepares the host, static state, engine and
 * screen templates, and the test then builds the scene and steps frames by hand. Frame order
 * matters: the session number is set after the services exist and before the launch reads it. The
 * closing checks look for traces of outside services.
 */
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Game.Tests.AppFrame;

/// <summary>The reduced controller brings the screens up at once, with no outside service started.</summary>
public sealed class GameControllerTestUIStartsTheScreens : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pp-testui-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessEngine _engine;

    public GameControllerTestUIStartsTheScreens()
    {
        Directory.CreateDirectory(_root);
        GameHost.Current = new TestGameHost(_root);
        GameReset.All();
        _engine = new HeadlessEngine(_root);
        GameTemplates.Register(_engine.Code);
        // Templates are registered under the paths the screen service uses, so opening one of
        // these screens builds a bare recording view.
        foreach (var state in FrameWorld.TestScreens)
            _engine.Code.Register(ScreenService.TemplatePath(state), () =>
                new GameObject(state.ToString()) { Rect = Rect.Fill }.With(new RecordingScreenView()).With(new Image()));
    }

    public void Dispose()
    {
        _engine.Dispose();
        // Contexts and services are reached through statics, so they are reset here as well as at
        // the start, to leave nothing for the next test.
        GameReset.All();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void TheFirstFrameRunsTheSystemsAndTheLaunchOpensTheGalleryOfALaterSession()
    {
        var screens = new GameObject("Screens") { Rect = Rect.Fill };
        var canvas = new Canvas();
        _engine.Scene.Add(new GameObject("Canvas").With(canvas).Child(screens));
        var links = new MainSceneLinksService { uiCanvas = canvas, screensContainer = screens.Transform, mainCamera = _engine.Camera };
        var config = new ScriptableGameConfig { adsConfig = { privacyEnable = false } };
        _engine.Scene.Add(new GameObject("MainSceneLinks").With(links));
        _engine.Scene.Add(new GameObject("GameControllerTestUI").With(new GameControllerTestUI { gameConfig = config, _mainSceneLinksService = links }));

        // A single frame has to be enough: services, systems and both bundle storages are checked
        // before the next step.
        _engine.Step();
        Assert.True(C.Game.hasServices && C.Game.hasSystems);
        Assert.Same(config, C.Config);
        Assert.NotNull(BundleCache.GetStorage("preview"));
        Assert.NotNull(BundleCache.GetStorage("level"));
        // A later session: the launch goes to the gallery rather than into the first level.
        C.Services.ProgressService.Session = 2;
        _engine.Step();
        Assert.NotNull(C.Services.ScreenService.GetScreenEnt(EScreenState.LaunchScreen));

        // Waits at most 480 frames, 8 seconds at 60 a second, and stops once the menu exists. The
        // assertion after the loop tells success from running out of frames.
        for (var i = 0; i < 60 * 8 && C.Services.ScreenService.GetScreenEnt(EScreenState.MenuScreen) == null; i++) _engine.Step();
        Assert.NotNull(C.Services.ScreenService.GetScreenEnt(EScreenState.MenuScreen));
        // No outside service ran: no analytics, no ads network, no remote fetch.
        Assert.False(AnalyticService.IsInitialized);
        Assert.False(File.Exists(Path.Combine(_root, "analytics.jsonl")));
        Assert.Null(ApplovinService.I.Sdk);
    }
}
