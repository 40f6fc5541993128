/*
 * Opens the level preview with a chosen level as the just-next one and inspects the views inside
 * the dialog's live instance. Both tests begin with Open, which prepares progress, shows the
 * dialog and returns its snap toggle. One test then follows the lock object over time on both
 * sides of level 12; the other taps the locked controls by position and reads the message each one
 * brings up.
 */
namespace PicturePuzzle.Game.Tests.Menu;

/// <summary>
/// The level preview's locked controls: the snap toggle stays locked below its level and plays its
/// unlock once; a tap on it or on a locked difficulty tab shows the level from which it opens.
/// </summary>
public sealed class PreviewDialogLockedControlsSayWhenTheyOpen : IDisposable
{
    private readonly MenuWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Passes the levels below justNext one by one, so 12 means levels 1 to 11 are passed and level
    /// 12 is next. The recorded flag has to be set before the dialog opens, since the showing
    /// itself reads and updates it. The instance appears some frames later, hence the wait.
    /// </summary>
    private ToggleWithTextLockedView Open(int justNext, bool recorded)
    {
        for (var i = 1; i < justNext; i++) _world.Level(i).UpdateLevelsStates(false, true);
        Assert.Equal(justNext, _world.Progress.JustNextLevel!.MenuNumber);
        _world.Progress.IsAutostickingUnlocked = recorded;
        _world.Select(_world.Level(justNext));
        ScreenService.OpenModalScreen(EScreenState.LevelPreviewDialog);
        Assert.True(_world.Frame.StepUntil(() => Toggle() != null, 2), "no preview dialog");
        return Toggle()!;
    }

    /// <summary>
    /// Gives null while the screen has no entity or no instance yet, which lets Open poll it.
    /// </summary>
    private static ToggleWithTextLockedView? Toggle() =>
        C.Services.ScreenService.GetScreenEnt(EScreenState.LevelPreviewDialog) is { hasInstance: true } e
            ? e.instance.value.GetComponentInChildren<ToggleWithTextLockedView>()
            : null;

    /// <summary>
    /// Null when no message is active. SingleOrDefault throws on two active ones, so each lookup
    /// also proves that a new message replaced the last.
    /// </summary>
    private static LockedMessageView? Shown(GameObject dialog) =>
        dialog.Find("Panel/Messages")!.Transform.Children.Select(c => c.GameObject)
            .Where(o => o.ActiveSelf).Select(o => o.GetComponent<LockedMessageView>()).SingleOrDefault();

    [Theory]
    [InlineData(11, false, true, false)]
    [InlineData(12, false, false, true)] // the showing that records it plays the unlock
    [InlineData(12, true, false, false)]
    [InlineData(30, true, false, false)]
    public void TheSnapToggleIsLockedBelowItsLevelAndUnlocksOnce(int justNext, bool recorded, bool locked, bool effect)
    {
        var toggle = Open(justNext, recorded);
        var lockObject = toggle._lockTransform!.GameObject;

        Assert.Equal(locked, toggle.IsLocked());
        // Holds for the row at 12 with recorded false as well: opening the dialog turns the flag
        // to true by itself.
        Assert.Equal(!locked, _world.Progress.IsAutostickingUnlocked);
        // The lock object is visible for two reasons: the toggle is locked, or its unlock is still
        // playing. At 12 unrecorded, IsLocked is already false while the object stays active until
        // the effect ends.
        Assert.Equal(locked || effect, lockObject.ActiveSelf);
        _world.Frame.Run(ToggleWithTextLockedView.UnlockDelay + ToggleWithTextLockedView.UnlockDuration + 0.2f);
        Assert.Equal(locked, lockObject.ActiveSelf);
    }

    [Fact]
    public void TapsOnTheLockedToggleAndTabsShowTheirOwnLevelAndChangeNothing()
    {
        // Level 3 lies below 5, 10 and 12, so both tabs and the toggle are locked at once.
        var toggle = Open(3, false);
        var dialog = C.Services.ScreenService.GetScreenEnt(EScreenState.LevelPreviewDialog)!.instance.value;
        _world.Frame.Run(0.6f);
        // No message shows unasked, so the ones below come from the taps.
        Assert.Null(Shown(dialog));
        var snapping = _world.Progress.Entities.AutostickingEnt.toggle.value;

        _world.Frame.Tap(Centre(toggle.GameObject));
        Assert.Equal("Autosticking pieces unlocks at level 12", Shown(dialog)!._messageText!.Text);
        Assert.Equal(snapping, _world.Progress.Entities.AutostickingEnt.toggle.value);

        var bar = dialog.Find("Panel/Difficulty")!;
        foreach (var (tab, text) in new[] { (1, "Medium unlocks at level 5"), (2, "Hard unlocks at level 10") })
        {
            _world.Frame.Tap(Centre(bar.Find("Tab" + tab)!));
            Assert.Equal(text, Shown(dialog)!._messageText!.Text);
            Assert.Equal(0, _world.Progress.Entities.DifficultyTabEnt.tab.selectedIndex);
        }
    }

    // Canvas units from the canvas centre, as the world's taps take them.
    private static Vector2 Centre(GameObject obj)
    {
        // Corners 0 and 2 are diagonal, so half their sum is the centre: (1, 1) and (3, 5) give
        // (2, 3), then scaled from world to canvas units.
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.Transform.GetWorldCorners(corners);
        var mid = (corners[0] + corners[2]) / 2;
        return new Vector2(mid.X, mid.Y) * Units.CanvasPerWorld;
    }
}
