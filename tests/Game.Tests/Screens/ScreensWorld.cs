using PicturePuzzle.Game.Tests.AppFrame;

namespace PicturePuzzle.Game.Tests.Screens;

/// <summary>A started headless game with the real options and streak templates, as the gallery opens them.</summary>
internal sealed class ScreensWorld : IDisposable
{
    public ScreensWorld(bool devMode = false, string? root = null, bool realStoredSettings = false, Action<ScriptableGameConfig>? configure = null)
    {
        ApplovinService.Reset();
        Frame = new FrameWorld(root: root);
        if (realStoredSettings) Frame.UseRealStoredSettings();
        Frame.Config.firebaseConfig.isDevMode = devMode;
        configure?.Invoke(Frame.Config);
        Frame.Engine.Code.Register(ScreenService.TemplatePath(EScreenState.OptionsScreen), OptionsScreenTemplate.Build);
        Frame.StartUp();
        Assert.True(Frame.Controller.IsInitialized, Frame.Controller.StartupFailure?.ToString());
        // Past the first frame's settings pass.
        Frame.Steps(2);
    }

    public FrameWorld Frame { get; }
    public ProgressService Progress => C.Services.ProgressService;

    public static void Run(IGameCommand command, EScreenState state = EScreenState.MenuScreen) =>
        command.Execute(C.Services, state, []);

    /// <summary>Opens a screen through its gallery command and steps until its view exists.</summary>
    public T Open<T>(IGameCommand command) where T : ScreenView
    {
        Run(command);
        for (var i = 0; i < 120; i++)
        {
            Frame.Step();
            if (View<T>() is { } view) return view;
        }
        throw new Xunit.Sdk.XunitException("no " + typeof(T).Name + " opened");
    }

    public static T? View<T>() where T : ScreenView =>
        C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance)).GetEntities()
            .Where(e => !e.isHideScreen).Select(e => e.instance.value.GetComponent<T>()).FirstOrDefault(v => v != null);

    /// <summary>A progress key as the saved file holds it, not as memory does.</summary>
    public int Saved(string key)
    {
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Frame.Folder, ProgressService.SaveFileName)));
        foreach (var item in json.RootElement.GetProperty("IntData").EnumerateArray())
            if (item.GetProperty("Key").GetString() == key) return item.GetProperty("Value").GetInt32();
        return 0;
    }

    public void Dispose()
    {
        Frame.Dispose();
        ApplovinService.Reset();
    }
}
