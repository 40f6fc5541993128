using PicturePuzzle.Game.Tests.AppFrame;

/// <summary>The headless game past start-up, with the real dialog and loading templates.</summary>
internal sealed class DialogWorld : IDisposable
{
    public DialogWorld()
    {
        World = new FrameWorld();
        World.Engine.Code.Register(ScreenService.TemplatePath(EScreenState.LoadingFast), LoadingFastTemplate.Build);
        World.StartUp();
        Assert.True(World.Controller.IsInitialized);
        World.Steps(3);
    }

    public FrameWorld World { get; }
    public GameContext Game => World.Game;

    public void Dispose() => World.Dispose();

    public T Shown<T>(GameEntity screen) where T : ScreenView
    {
        for (var i = 0; i < 20 && !screen.isShowScreen; i++) World.Step();
        Assert.True(screen.isShowScreen, "the screen never showed");
        return Assert.IsType<T>(screen.view.value);
    }

    /// <summary>A real tap at the centre of the object, through hit-testing.</summary>
    public void Tap(Behaviour target) => World.Engine.Tap(World.Engine.Camera.WorldToScreen(target.Transform.Position));

    public List<string> EventNames() => World.Events().Select(e => e.Name).ToList();
}
