using PicturePuzzle.Game.Tests.AppFrame;

namespace PicturePuzzle.Game.Tests.InputTests;

/// <summary>
/// The back key over the gallery: a press that a dialog's back button takes closes that dialog and
/// does not count toward "Press again to quit"; two quick presses with nothing over the gallery end
/// the game after the going-to-background work.
/// </summary>
public sealed class BackKeyClosesDialogsBeforeLeavingTheGame : IDisposable
{
    private static readonly EScreenState[] Dialogs = [EScreenState.PauseScreen, EScreenState.OptionsScreen];
    private readonly FrameWorld _world = new();

    public BackKeyClosesDialogsBeforeLeavingTheGame()
    {
        _world.Engine.Code.Register(ScreenService.TemplatePath(EScreenState.MenuScreen), () =>
            new GameObject("MenuScreen") { Rect = Rect.Fill }
                .With(new ScreenView { _screenState = EScreenState.MenuScreen, _isMainScreen = true })
                .With(new Image()));
        foreach (var state in Dialogs)
            _world.Engine.Code.Register(ScreenService.TemplatePath(state), () =>
                new GameObject(state.ToString()) { Rect = Rect.Fill }
                    .With(new ScreenView { _screenState = state })
                    .With(new Image())
                    .Child(new GameObject("Close") { Rect = Rect.Anchored(Anchor.TopRight, size: (100, 100)) }
                        .With(new Image())
                        .With(new ButtonView { _gameCommand = EGameCommand.CloseScreen, _screenState = state, _isBackButton = true })));
        _world.StartUp();
        Assert.True(_world.Controller.IsInitialized);
        Show(ScreenService.OpenMainScreen(EScreenState.MenuScreen));
        _world.Engine.Loop.Toast.Show("");
        _world.Run(Toast.Duration + 0.1f);
    }

    public void Dispose() => _world.Dispose();

    private EngineLoop Loop => _world.Engine.Loop;

    private void Show(GameEntity screen)
    {
        for (var i = 0; i < 200 && !screen.isShowScreen; i++) _world.Step();
        Assert.True(screen.isShowScreen, "the screen never showed");
        _world.Run(ScreenService.ModalShowDuration + 0.1f);
    }

    /// <summary>A quick tap: down and up before the next frame.</summary>
    private void Escape(float thenSeconds = 0.1f)
    {
        _world.Engine.Input.PressKey(Key.Escape);
        _world.Engine.Input.ReleaseKey(Key.Escape);
        _world.Run(thenSeconds);
    }

    [Fact]
    public void TwoQuickEscapesCloseTwoDialogsAndLeaveTheGameRunning()
    {
        var screens = Dialogs.Select(ScreenService.OpenModalScreen).ToList();
        foreach (var screen in screens) Show(screen);

        Escape();
        Escape();

        Assert.All(screens, s => Assert.True(s.isHideScreen || s.isDestroyed, "a dialog stayed open"));
        Assert.False(Loop.QuitRequested, "the Escapes that closed dialogs ended the game");
        Assert.False(Loop.Toast.IsShowing, "the Escapes that closed dialogs showed " + Loop.Toast.Message);

        // With the dialogs gone the next press counts: the toast, and a second one quickly ends the game.
        _world.Run(1.1f);
        Escape();
        Assert.Equal(ScreenView.PressAgainToQuit, Loop.Toast.Message);
        Assert.False(Loop.QuitRequested);
        Escape();
        Assert.True(Loop.QuitRequested, "the second quick Escape did not end the game");
    }

    [Theory]
    // seconds between presses over the bare gallery, whether the last one ends the game
    [InlineData(new[] { 0.3f }, true)]
    [InlineData(new[] { 0.7f }, false)]
    // each toast promises that one more quick press quits, also after slow presses
    [InlineData(new[] { 1.5f, 0.3f }, true)]
    [InlineData(new[] { 0.7f, 0.7f, 0.3f }, true)]
    public void PressAgainQuicklyToQuit(float[] gaps, bool quits)
    {
        foreach (var gap in gaps)
        {
            Escape(gap);
            Assert.False(Loop.QuitRequested, "a slow press ended the game");
        }
        Escape();
        Assert.Equal(quits, Loop.QuitRequested);
        Assert.Equal(ScreenView.PressAgainToQuit, Loop.Toast.Message);
    }

    [Fact]
    public void LeavingRunsTheBackgroundWorkAndSavesOnce()
    {
        var progress = C.Services.ProgressService;
        Escape();
        Escape();
        Assert.True(Loop.QuitRequested);
        var exiting = 0;
        Loop.Exiting += () => exiting++;
        var sessionBefore = AnalyticService.PlaytimeSessionSavedSec;
        _world.Host.Advance(TimeSpan.FromSeconds(90));
        var saved = Path.Combine(_world.Folder, ProgressService.SaveFileName);
        File.Delete(saved);

        Loop.Exit();
        Loop.Exit();

        var names = _world.Events().Select(e => e.Name).ToList();
        Assert.Single(names, "hide_app");
        Assert.Equal(1, exiting);
        Assert.True(AnalyticService.PlaytimeSessionSavedSec >= sessionBefore + 90, "the play time of the session was not added");
        Assert.True(File.Exists(saved), "the progress was not saved at exit");
        Assert.True(Loop.IsPaused);
    }
}
