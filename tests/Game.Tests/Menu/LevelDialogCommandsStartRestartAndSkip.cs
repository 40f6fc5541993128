/*
 * Runs the commands behind the level preview and level continue dialogs straight against a started
 * MenuWorld, then checks what they leave in the level, the gallery lock, the open screens and the
 * logged events. The first class covers start, restart and continue; the second covers skipping a
 * level for watched ads. The commands are given no level, so each test that runs one first makes a
 * level current. Select does only that, while Tap goes through the tile's command, which also
 * locks the gallery and opens the dialog. xUnit builds a new instance per test case, so each case
 * gets its own world.
 */
namespace PicturePuzzle.Game.Tests.Menu;

public sealed class StartFromThePreviewResetsTheLevel : IDisposable
{
    private readonly MenuWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A stored tab outside 0 to 2 is pulled to the nearest end: 7 starts the level at difficulty 2
    /// and -4 at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 2)] // a damaged store
    [InlineData(-4, 0)]
    public void StartResetsProgressTakesTheClampedDifficultyAndPlaysNextFrame(int stored, int difficulty)
    {
        // The level gets a matched piece and a forced completion first, so that the zero count and
        // the false flag below can only come from the start command.
        var d = _world.Level(1);
        d.SetMatchedPiece("1_piece");
        d.SetCompletedForce();
        _world.Select(d);
        var dialog = ScreenService.OpenModalScreen(EScreenState.LevelPreviewDialog);
        _world.Progress.Entities.DifficultyTabEnt.ReplaceTab(stored, true);

        _world.Run(new LevelPreviewStartCommand(), EScreenState.LevelPreviewDialog);

        Assert.Equal(0, d.GetMatchedCount());
        Assert.False(d.IsCompleted);
        Assert.Equal(difficulty, d.Difficulty);
        // The command returns before the loading screen is up; the dialog hides and loading shows
        // within the next two frames.
        Assert.False(_world.Screens.IsLoadingShowing());
        _world.Frame.Steps(2);
        Assert.True(dialog.isHideScreen);
        Assert.True(_world.Screens.IsLoadingShowing());
    }

    [Fact]
    public void RestartFromTheContinueDialogGoesThroughThePreviewWithTheGalleryStillLocked()
    {
        // One matched piece is enough to make the tap open the continue dialog instead of the
        // preview.
        var d = _world.Level(1);
        d.SetMatchedPiece("1_piece");
        _world.Tap(d);
        var continueDialog = _world.Screens.GetScreenEnt(EScreenState.LevelContinueDialog)!;

        _world.Run(new LevelContinueRestartCommand(), EScreenState.LevelContinueDialog);

        Assert.True(continueDialog.isHideScreen);
        Assert.NotNull(_world.Screens.GetScreenEnt(EScreenState.LevelPreviewDialog));
        Assert.True(_world.GalleryEntity.isLocked);
        // Restarting alone keeps the placed piece. The count drops to 0 only when the start
        // command runs from the preview below.
        Assert.Equal(1, d.GetMatchedCount());
        var click = _world.Frame.Events().Single(e => e.Name == "click_continuedialog").Params;
        Assert.Equal("restart", click.GetProperty("option").GetString());
        Assert.Equal(1, click.GetProperty("level").GetInt32());

        _world.Run(new LevelPreviewStartCommand(), EScreenState.LevelPreviewDialog);
        Assert.Equal(0, d.GetMatchedCount());
    }

    [Fact]
    public void ContinueKeepsThePlacedPieces()
    {
        var d = _world.Level(1);
        d.SetMatchedPiece("1_piece");
        _world.Tap(d);
        _world.Run(new LevelContinueCommand(), EScreenState.LevelContinueDialog);
        _world.Frame.Steps(2);

        Assert.Equal(1, d.GetMatchedCount());
        Assert.True(_world.Screens.GetScreenEnt(EScreenState.LevelContinueDialog) == null);
        Assert.True(_world.Screens.IsLoadingShowing());
    }
}

public sealed class SkipCountsWatchedAdsUntilTheLevelIsSkipped : IDisposable
{
    private readonly MenuWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With no ad watched yet, a needed count of 0 or 1 gives the bare word, and the
    /// "watched/needed" pair appears from 2 up.
    /// </summary>
    [Theory]
    [InlineData(0, "Skip")]
    [InlineData(1, "Skip")]
    [InlineData(2, "Skip 0/2")]
    [InlineData(3, "Skip 0/3")]
    public void LabelCountsOnlyWhenMoreThanOneAdIsNeeded(int needed, string text) =>
        Assert.Equal(text, SkipButtonTextCounterView.Text(0, needed));

    [Fact]
    public void TheLastNeededAdSkipsTheLevelSavesItAndFreesTheGallery()
    {
        // With two ads needed, the first AddSkip only raises the attempt count to 1, leaving
        // dialog and lock as they are; the second reaches 2 and skips the level.
        C.Config.uiConfig.continueDialogRewardsCount = 2;
        var d = _world.Level(1);
        d.SetMatchedPiece("1_piece");
        _world.Tap(d);
        var dialog = _world.Screens.GetScreenEnt(EScreenState.LevelContinueDialog)!;

        // Counted directly instead of through Execute, which opens a dialog and counts nothing
        // when no ad is ready, as the next test shows.
        LevelContinueSkipCommand.AddSkip(d);
        Assert.Equal(1, d.SkipAttemptsCount);
        Assert.False(d.IsSkipped);
        Assert.False(dialog.isHideScreen);
        Assert.True(_world.GalleryEntity.isLocked);

        LevelContinueSkipCommand.AddSkip(d);
        Assert.True(d.IsSkipped);
        Assert.Equal(0, d.Duration);
        Assert.True(dialog.isHideScreen);
        Assert.False(_world.GalleryEntity.isLocked);
        Assert.Same(d, _world.Progress.LastOpenedLevel);
        // A skipped level counts as passed, so level 2 becomes the just-next one.
        Assert.Equal(2, _world.Progress.JustNextLevel!.MenuNumber);
        // Accepts a file named exactly by the level id or any file starting with it in any
        // subfolder, so the check does not depend on the extension or folder of the save.
        Assert.True(File.Exists(Path.Combine(_world.Frame.Folder, d.LevelId)) || Directory.EnumerateFiles(_world.Frame.Folder, d.LevelId + "*", SearchOption.AllDirectories).Any());
        Assert.Equal("Skipped", _world.Frame.Events().Last(e => e.Name == "finish_level").Params.GetProperty("result").GetString());
    }

    [Fact]
    public void WithNoAdReadyTheNoAdDialogOpensAndNothingElseChanges()
    {
        var d = _world.Level(1);
        d.SetMatchedPiece("1_piece");
        _world.Tap(d);

        _world.Run(new LevelContinueSkipCommand(), EScreenState.LevelContinueDialog);

        Assert.Equal(0, d.SkipAttemptsCount);
        var noAd = _world.Screens.GetScreenEnt(EScreenState.CommonDialog);
        Assert.NotNull(noAd);
        Assert.Equal("skip", noAd!.commonDialogData.settings.Placement);
        Assert.Equal("skip", _world.Frame.Events().Single(e => e.Name == "click_continuedialog").Params.GetProperty("option").GetString());
        // Nothing in the continue dialog's own container may stay locked after the failed attempt.
        Assert.DoesNotContain(_world.Frame.Game.GetEntitiesWithContainsIn(LevelContinueCommands.containIn), e => e.isLocked);
    }
}
