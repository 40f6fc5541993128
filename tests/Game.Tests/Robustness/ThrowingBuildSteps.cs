/*
 * Makes the first level fail partway through its build and checks what is left afterwards. The
 * test waits for a LevelController, has BreakingController wrap the deck strategy in Breaking,
 * then runs on until a dialog opens. The wrapping must fall between those points, after the
 * controller exists and before the chosen step has run.
 */
using PicturePuzzle.Game.Tests.LevelPlay;

namespace PicturePuzzle.Game.Tests.Robustness;

/// <summary>
/// Whatever throws while a level is built or its first section starts ends on the content-error
/// dialog with nothing of the level left, never on a picture without its deck.
/// </summary>
public sealed class ThrowingBuildSteps
{
    public static TheoryData<string> Steps => new() { "deals a piece", "starts the first section" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void EndsOnTheContentErrorDialog(string step)
    {
        using var world = new LevelWorld();
        world.RunUntil(() => LevelController.I != null, what: "the first level's load");
        BreakingController.Break(step);
        world.RunUntil(() => C.Services.ScreenService.GetScreenEnt(EScreenState.CommonDialog) != null, 15, "a dialog");
        world.Frame.Steps(3);

        Assert.Equal("Level can't be opened", C.Services.ScreenService.GetScreenEnt(EScreenState.CommonDialog)!.commonDialogData.settings.Title);
        Assert.Empty(world.Game.GetEntitiesWithContainsIn(LevelController.containIn));
        Assert.False(C.Services.ScreenService.IsLoadingShowing());
        // The controller object is still there after the failure, so the test asks whether it is
        // current, not whether it is null.
        Assert.False(LevelController.I!.IsCurrent);
    }

    /// <summary>
    /// Inherits so that Break can replace the static _deckStrategy; no instance is created.
    /// </summary>
    private sealed class BreakingController : LevelController
    {
        public static void Break(string step) => _deckStrategy = new Breaking(_deckStrategy!, step);
    }

    /// <summary>
    /// Throws before forwarding, so the real strategy does not see the failing call. A step name
    /// that matches neither check breaks nothing, and the test then runs out of time waiting for
    /// the dialog.
    /// </summary>
    private sealed class Breaking(IDeckStrategy inner, string step) : IDeckStrategy
    {
        public void RegisterDeckPiece(PieceInfo piece)
        {
            if (step == "deals a piece") throw new InvalidOperationException("a deck that cannot take the piece");
            inner.RegisterDeckPiece(piece);
        }

        public void OnSection(int section)
        {
            if (step == "starts the first section") throw new InvalidOperationException("a section that cannot be dealt");
            inner.OnSection(section);
        }

        public int CalculatePrefferedDeckIndex(PieceInfo piece) => inner.CalculatePrefferedDeckIndex(piece);
        public Vector2 CalculatePrefferedDeckOffset(int index) => inner.CalculatePrefferedDeckOffset(index);
        public bool IsMergedSections() => inner.IsMergedSections();
        public void OnPieceMatched() => inner.OnPieceMatched();
        public void OnSpawnedDeckPiece() => inner.OnSpawnedDeckPiece();
        public void ReleaseWaiting() => inner.ReleaseWaiting();
    }
}
