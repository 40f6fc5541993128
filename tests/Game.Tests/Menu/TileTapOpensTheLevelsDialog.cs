/*
 * Sends taps through the tile's command and checks which dialog opens, or that a locked level is
 * turned away. An accepted tap makes the level current, locks the gallery, opens one of two
 * dialogs and logs one click_level event. Closing either dialog must undo the gallery lock, which
 * the last test checks.
 */
namespace PicturePuzzle.Game.Tests.Menu;

public sealed class TileTapOpensTheLevelsDialog : IDisposable
{
    private readonly MenuWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    // menu number, matched pieces, completed, the dialog that opens
    [InlineData(1, false, false, EScreenState.LevelPreviewDialog)] // the just-next level, one above the last passed
    [InlineData(1, true, false, EScreenState.LevelContinueDialog)]
    [InlineData(1, false, true, EScreenState.LevelPreviewDialog)]
    [InlineData(1, true, true, EScreenState.LevelContinueDialog)]
    public void OpenLevelBecomesCurrentLocksTheGalleryAndOpensItsDialog(int menuNumber, bool matched, bool completed, EScreenState expected)
    {
        var d = _world.Level(menuNumber);
        // Only a matched piece decides the dialog. Completion does not: completed without pieces
        // still gives the preview, and completed with a piece gives the continue dialog.
        if (matched) d.SetMatchedPiece("1_piece");
        if (completed) d.SetCompletedForce();

        _world.Tap(d);

        Assert.Same(d, _world.Frame.Game.level.desc);
        Assert.True(_world.GalleryEntity.isLocked);
        Assert.NotNull(_world.Screens.GetScreenEnt(expected));
        var other = expected == EScreenState.LevelPreviewDialog ? EScreenState.LevelContinueDialog : EScreenState.LevelPreviewDialog;
        Assert.Null(_world.Screens.GetScreenEnt(other));
        // Single fails on a second click_level as well as on a missing one.
        var click = _world.Frame.Events().Single(e => e.Name == "click_level").Params;
        Assert.Equal(menuNumber, click.GetProperty("level").GetInt32());
        Assert.Equal(d.LevelId, click.GetProperty("level_id").GetString());
        Assert.Equal(1, click.GetProperty("user_level").GetInt32());
    }

    [Fact]
    public void LockedLevelIsRefusedWithoutTraceUnlessUnlockLevelsIsOn()
    {
        // In a fresh world level 1 is the just-next one, so level 3 is still locked.
        var locked = _world.Level(3);
        Assert.True(locked.IsLocked());

        _world.Tap(locked);
        // hasLevel is tested first, so the level component is read only when it exists. A
        // different current level is allowed here, just not the locked one.
        Assert.False(_world.Frame.Game.hasLevel && ReferenceEquals(_world.Frame.Game.level.desc, locked));
        Assert.False(_world.GalleryEntity.isLocked);
        Assert.Null(_world.Screens.GetScreenEnt(EScreenState.LevelPreviewDialog));
        Assert.DoesNotContain(_world.Frame.Events(), e => e.Name == "click_level");

        // The same tap on the same level now goes through, so the toggle alone makes the
        // difference.
        _world.Progress.Entities.TestUnlockLevelsEnt.ReplaceToggle(true, false);
        _world.Tap(locked);
        Assert.Same(locked, _world.Frame.Game.level.desc);
        Assert.NotNull(_world.Screens.GetScreenEnt(EScreenState.LevelPreviewDialog));
    }

    [Theory]
    [InlineData(EScreenState.LevelPreviewDialog)]
    [InlineData(EScreenState.LevelContinueDialog)]
    public void ClosingTheDialogHidesItAndUnlocksTheGallery(EScreenState dialog)
    {
        var d = _world.Level(1);
        // Without this piece the tap would open the preview, and the lookup of the continue dialog
        // below would find no screen.
        if (dialog == EScreenState.LevelContinueDialog) d.SetMatchedPiece("1_piece");
        _world.Tap(d);
        var screen = _world.Screens.GetScreenEnt(dialog)!;

        IGameCommand close = dialog == EScreenState.LevelPreviewDialog ? new LevelPreviewCloseCommand() : new LevelContinueCloseCommand();
        _world.Run(close, dialog);

        Assert.True(screen.isHideScreen);
        Assert.False(_world.GalleryEntity.isLocked);
    }
}
