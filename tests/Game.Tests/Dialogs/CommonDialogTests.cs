/// <summary>
/// Tests the shared dialog that ScreenService.OpenDialog builds from chained settings: its texts
/// and buttons, its analytics, its input lock and how it closes. The tests open a dialog, wait in
/// DialogWorld.Shown for its view, then tap through hit-testing or call OnPointerUp directly. The
/// buttons refuse input for about the first second and again once hiding begins, so the world is
/// run a little over a second before a tap that has to count. The analytics key given to
/// AddAnalyticOnShow also prefixes the button ids and the dialog's scope name.
/// </summary>
public sealed class CommonDialogBuildsFromItsSettings : IDisposable
{
    private readonly DialogWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void NoAdDialogShowsItsTextsAndButtonsAndLogsItsKeyWithThePlacement()
    {
        var dialog = CommonDialogCommands.ShowNoAdDialog("revive");
        var view = _w.Shown<CommonDialogView>(dialog);

        Assert.Same(dialog.commonDialogData.settings.Entity, dialog);
        // The scope is the key plus a running number, which keeps two dialogs of one key apart.
        Assert.Matches("^no_ad_dialog_[0-9]+$", view.ContainIn);
        Assert.True(view.GreenButton!.GameObject.ActiveInHierarchy);
        Assert.False(view.RedButton!.GameObject.ActiveSelf);
        Assert.True(view.CloseButton!.GameObject.ActiveInHierarchy);
        Assert.Equal("no_ad_dialog_button_continue", view.GreenButton.Id);
        Assert.Equal("no_ad_dialog_button_close", view.CloseButton.Id);
        // The background shares the close button's id, so a tap on either is reported under one
        // name.
        Assert.Equal("no_ad_dialog_button_close", view.BackgroundButton!.Id);
        var texts = new List<Label>();
        view.GameObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, l => l.Text == "No ad to watch");
        Assert.Contains(texts, l => l.Text == "Please wait some time until the ad is loaded");
        Assert.Contains(texts, l => l.Text == "Continue");

        var opening = _w.World.Events().Single(e => e.Name == "no_ad_dialog");
        Assert.Equal("revive", opening.Params.GetProperty("placement").GetString());
        // A dialog with its own key logs that event in place of the generic screen opening.
        Assert.DoesNotContain("open_screen_CommonDialog", _w.EventNames());
    }

    [Fact]
    public void AnUnkeyedDialogLogsTheScreenOpeningAndAKeyedOneWithoutPlacementSendsNoPlacement()
    {
        var plain = _w.Shown<CommonDialogView>(ScreenService.OpenDialog().AddTitle("Hello").AddCloseButton().Show());
        ScreenService.OpenDialog().AddAnalyticOnShow(Ev.reload_dialog).AddTitle("Connection failed").Show();
        _w.World.Step();

        // Without a key the prefix falls back to None, in the scope and in the button ids alike.
        Assert.StartsWith("None_", plain.ContainIn);
        Assert.Equal("None_button_close", plain.CloseButton!.Id);
        Assert.Contains("open_screen_CommonDialog", _w.EventNames());
        var reload = _w.World.Events().Single(e => e.Name == "reload_dialog");
        Assert.False(reload.Params.TryGetProperty("placement", out _));
    }

    [Fact]
    public void TwoDialogsGetConsecutiveScopesAndClosingOneLeavesTheOtherOpenAndUnlocked()
    {
        var first = ScreenService.OpenDialog().AddAnalyticOnShow(Ev.no_ad_dialog).AddButtonGreen("Stay").Show();
        var second = ScreenService.OpenDialog().AddAnalyticOnShow(Ev.no_ad_dialog).AddButtonGreen("Go").Show();
        var a = _w.Shown<CommonDialogView>(first);
        var b = _w.Shown<CommonDialogView>(second);
        // Only the trailing number is compared: no_ad_dialog_4 must be followed by no_ad_dialog_5,
        // wherever the counter started.
        Assert.Equal(int.Parse(a.ContainIn.Split('_')[^1]) + 1, int.Parse(b.ContainIn.Split('_')[^1]));
        // Runs past the opening lock; otherwise the first dialog's button could still be locked
        // and the check below would fail for the wrong reason.
        _w.World.Run(1.1f);

        C.Services.ScreenService.HideScreen(second);
        _w.World.Steps(2);

        Assert.True(b.GreenButton!.Entity!.isLocked);
        Assert.False(a.GreenButton!.Entity!.isLocked);
        Assert.False(first.isHideScreen);
        // The hide gets a second to finish, after which the entity is disabled, not just
        // invisible.
        _w.World.Run(1);
        Assert.False(second.isEnabled);
        Assert.True(first.isEnabled && a.GameObject.ActiveInHierarchy);
    }
}

public sealed class CommonDialogButtonsIssueTheirCommandsAndClose : IDisposable
{
    private readonly DialogWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ATapInTheFirstSecondIsRefusedThenTheCallbackRunsOnceAfterTheDialogStartedHiding()
    {
        var hidingWhenCalled = new List<bool>();
        // Declared before the chain so that the green callback can read the entity Show returns;
        // the callback runs only on a later tap, when the variable is set.
        GameEntity? dialog = null;
        dialog = ScreenService.OpenDialog().AddAnalyticOnShow(Ev.challenge_back_dialog)
            .AddButtonGreen("Stay", () => hidingWhenCalled.Add(dialog!.isHideScreen))
            .AddButtonRed("Quit", () => hidingWhenCalled.Add(false))
            .Show();
        var view = _w.Shown<CommonDialogView>(dialog);
        Assert.Equal("challenge_back_dialog_button_stay", view.GreenButton!.Id);
        Assert.Equal("challenge_back_dialog_button_quit", view.RedButton!.Id);

        // Tapped as soon as the dialog shows, inside the first second: the tap is logged as
        // button_click_locked and the callback stays out.
        _w.Tap(view.GreenButton);
        _w.World.Steps(2);
        Assert.Empty(hidingWhenCalled);
        var locked = _w.World.Events().Single(e => e.Name == "button_click_locked");
        Assert.Equal("challenge_back_dialog_button_stay", locked.Params.GetProperty("name").GetString());

        _w.World.Run(1);
        _w.Tap(view.GreenButton);
        _w.World.Steps(2);
        // One entry means one call, and its true value shows that isHideScreen was already set
        // when the callback ran.
        Assert.Equal(new[] { true }, hidingWhenCalled);

        // Hiding, its buttons are locked again: a second tap does nothing.
        _w.Tap(view.RedButton);
        _w.World.Steps(2);
        Assert.Single(hidingWhenCalled);
        _w.World.Run(0.7f);
        Assert.False(dialog.isEnabled);
        // The buttons and other entities of the dialog's scope have to go with it.
        Assert.Empty(C.Game.GetEntitiesWithContainsIn(view.ContainIn));
    }

    [Fact]
    public void ACommandBoundButtonIssuesItsCommandAndTheCallbackBesideItIsNeverCalled()
    {
        var called = false;
        // Both a callback and a command are given, and the command takes precedence.
        var dialog = ScreenService.OpenDialog().AddButtonRed("Quit", () => called = true, EGameCommand.CloseScreen).Show();
        var view = _w.Shown<CommonDialogView>(dialog);
        _w.World.Run(1.05f);

        view.RedButton!.OnPointerUp(new PointerEvent());
        _w.World.Steps(2);

        Assert.True(dialog.isHideScreen);
        Assert.False(called);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheBackgroundClosesAButtonlessDialogOnlyWhenForced(bool forced, bool closes)
    {
        // AddCloseButton is left out, so only SetCloseButtonOnBackground can make the background
        // close the dialog.
        var settings = ScreenService.OpenDialog().AddTitle("Note").AddButtonGreen("OK");
        if (forced) settings.SetCloseButtonOnBackground();
        var dialog = settings.Show();
        var view = _w.Shown<CommonDialogView>(dialog);
        _w.World.Run(1.05f);

        Assert.False(view.CloseButton!.GameObject.ActiveSelf);
        view.BackgroundButton!.OnPointerUp(new PointerEvent());
        _w.World.Steps(2);

        Assert.Equal(closes, dialog.isHideScreen);
    }
}

public sealed class ReloadDialogShowsInTheCommonDialog : IDisposable
{
    private readonly DialogWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ItsTextsAndButtonsShowAndCloseRunsItsCallbackAfterTheFirstSecond()
    {
        var desc = C.Services.ProgressService.LevelDescs[0];
        C.Game.ReplaceLevel(desc.id, desc);
        new LevelController().OpenReloadDialog(desc);
        var dialog = C.Services.ScreenService.GetScreenEnt(EScreenState.CommonDialog)!;
        var view = _w.Shown<CommonDialogView>(dialog);

        var texts = new List<Label>();
        view.GameObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, l => l.Text == "Connection failed" && l.GameObject.ActiveInHierarchy);
        Assert.Contains(texts, l => l.Text == "Please check your internet connection" && l.GameObject.ActiveInHierarchy);
        Assert.True(view.GreenButton!.GameObject.ActiveInHierarchy);
        Assert.True(view.CloseButton!.GameObject.ActiveInHierarchy);
        Assert.Equal("reload_dialog_button_reload", view.GreenButton.Id);

        _w.World.Run(1.1f);
        _w.Tap(view.CloseButton);
        _w.World.Steps(2);
        // The two events tell the callbacks apart: closing reports back, and the reload callback
        // must stay silent.
        Assert.Contains("click_bundle_back", _w.EventNames());
        Assert.DoesNotContain("click_bundle_reload", _w.EventNames());
    }
}
