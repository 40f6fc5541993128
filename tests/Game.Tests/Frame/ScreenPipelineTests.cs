/*
 * Runs the screen service inside a started game and checks how screens open, stack, hide and are
 * destroyed. The constructor brings the game up and steps three frames, so a test begins with the
 * launch screen as the main screen. Tests open screens through ScreenService or send commands,
 * then step frames where a result comes from the systems rather than from the call itself. The
 * checks read flags on the screen entity, lookups on the service, logged events and the recorded
 * view calls.
 */
namespace PicturePuzzle.Game.Tests.AppFrame;

public sealed class ScreenPipelineTests : IDisposable
{
    private readonly FrameWorld _world = new();

    public ScreenPipelineTests()
    {
        _world.StartUp();
        Assert.True(_world.Controller.IsInitialized);
        // The launch screen is up; the tests open their own screens over it.
        _world.Steps(3);
    }

    public void Dispose() => _world.Dispose();

    private ScreenService Screens => C.Services.ScreenService;

    private GameEntity OpenAndShow(Func<GameEntity> open)
    {
        var e = open();
        // The flag is tested before each step, so a screen already shown costs no frame. One that
        // is still not shown after ten frames fails the assert below.
        for (var i = 0; i < 10 && !e.isShowScreen; i++) _world.Step();
        Assert.True(e.isShowScreen);
        return e;
    }

    [Fact]
    public void NewMainScreenHidesTheValidatedMainScreensAnOlderOneOfItsStateIncluded()
    {
        var launch = Screens.GetMainScreenEnt()!;
        var menu = OpenAndShow(() => ScreenService.OpenMainScreen(EScreenState.MenuScreen));
        Assert.True(launch.isHideScreen);

        // Opened without waiting for it to show: one frame is enough to validate the new screen
        // and to hide the older one.
        var menuAgain = ScreenService.OpenMainScreen(EScreenState.MenuScreen);
        _world.Step();

        Assert.True(menu.isHideScreen);
        Assert.False(menuAgain.isHideScreen);
        Assert.True(menuAgain.isScreenValidated);
        Assert.Equal(menuAgain, Screens.GetMainScreenEnt());
        // The reason is the state's name plus "_hide_self", logged here because the screen being
        // hidden has the same state as the new one.
        Assert.Contains(_world.Events(), e => e.Name == "warning" && e.Params.GetProperty("reason").GetString() == "MenuScreen_hide_self");
    }

    [Fact]
    public void ModalScreensStackOverTheMainScreenAndHideNothing()
    {
        var menu = OpenAndShow(() => ScreenService.OpenMainScreen(EScreenState.MenuScreen));
        var pause = OpenAndShow(() => ScreenService.OpenModalScreen(EScreenState.PauseScreen));
        var options = OpenAndShow(() => ScreenService.OpenModalScreen(EScreenState.OptionsScreen));

        Assert.False(menu.isHideScreen || pause.isHideScreen);
        Assert.Equal(options, Screens.GetCurrentScreen());
        // No frame is stepped after this call, so the current screen must fall back to the pause
        // screen at once.
        Screens.HideScreen(options);
        Assert.Equal(pause, Screens.GetCurrentScreen());
        Assert.Equal(menu, Screens.GetMainScreenEnt());
        Assert.True(pause.screenId.value < options.screenId.value);
    }

    [Fact]
    public void ASecondLoadingScreenIsRefusedUntilTheFirstHides()
    {
        var loading = Screens.OpenLoading();
        Assert.NotNull(loading);
        Assert.Null(Screens.OpenLoading());
        Assert.True(Screens.IsLoadingShowing());

        Screens.HideLoading();
        // Opened with no step after HideLoading: the refusal ends when the first screen starts to
        // hide, not when it is gone.
        var next = Screens.OpenLoading();
        Assert.NotNull(next);
        Assert.True(loading!.isHideScreen);
        Assert.Equal(next, Screens.GetLoadingScreen());
    }

    [Fact]
    public void HiddenAfterItsHideDurationAndDestroyedATenthOfASecondLater()
    {
        var menu = OpenAndShow(() => ScreenService.OpenMainScreen(EScreenState.MenuScreen));
        // Taken now because the entity is no longer enabled when the object is checked at the end.
        var obj = menu.instance.value;
        Assert.Contains("show MenuScreen", RecordingScreenView.Calls);

        C.Game.Execute(EGameCommand.CloseScreen, EScreenState.MenuScreen);
        _world.Step();
        Assert.True(menu.isHideScreen);
        Assert.Contains("hide MenuScreen", RecordingScreenView.Calls);
        // The lookup by state already skips a screen that is hiding, although its entity is still
        // alive.
        Assert.Null(Screens.GetScreenEnt(EScreenState.MenuScreen));

        // Stops two frames of 1/60 s short of the hide duration; the two steps that follow carry
        // the screen over it.
        _world.Run(ScreenService.MainHideDuration - 2 / 60f);
        Assert.False(menu.isHiddenScreen);
        _world.Steps(2);
        Assert.True(menu.isHiddenScreen);
        Assert.True(menu.isEnabled);

        _world.Run(ScreenService.DestroyDelay + 2 / 60f);
        Assert.False(menu.isEnabled);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ScreensGetGrowingIdsFromTwoAndEveryOpeningIsLogged()
    {
        var launch = Screens.GetMainScreenEnt()!;
        var game = ScreenService.OpenMainScreen(EScreenState.GameScreen);
        var pause = ScreenService.OpenModalScreen(EScreenState.PauseScreen);

        Assert.Equal(2, launch.screenId.value);
        // Both screens were opened without a step, so ids are given out, and openings logged, by
        // the open calls themselves.
        Assert.Equal(new[] { 3, 4 }, new[] { game.screenId.value, pause.screenId.value });
        var names = _world.Events().Select(e => e.Name).Where(n => n.StartsWith("open_screen")).ToList();
        Assert.Equal(new[] { "open_screen_LaunchScreen", "open_screen_GameScreen", "open_screen_PauseScreen" }, names);
    }

    /// <summary>
    /// The ending "Dialog" does not decide the path: DebugDialog has its own template, while the
    /// privacy and reload dialogs use that of CommonDialog.
    /// </summary>
    [Theory]
    [InlineData(EScreenState.MenuScreen, "Screens/MenuScreen")]
    [InlineData(EScreenState.DebugDialog, "Screens/DebugDialog")]
    [InlineData(EScreenState.CommonDialog, "Screens/CommonDialog")]
    [InlineData(EScreenState.PrivacyDialog, "Screens/CommonDialog")]
    [InlineData(EScreenState.ReloadDialog, "Screens/CommonDialog")]
    public void TemplatesAreNamedAfterTheirStateAndDialogsShareOne(EScreenState state, string path) =>
        Assert.Equal(path, ScreenService.TemplatePath(state));

    [Fact]
    public void HidingAStateThatIsNotOpenChangesNothing()
    {
        // Null is the answer when no open screen has the state; the launch screen must stay
        // untouched.
        Assert.Null(Screens.HideScreen(EScreenState.StreakDialog));
        Assert.False(Screens.GetMainScreenEnt()!.isHideScreen);
    }
}
