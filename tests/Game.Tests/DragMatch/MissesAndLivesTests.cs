/*
 * Checks when a missed piece costs a life. A miss is staged by marking a deck piece as out of the
 * scroll and then clearing that mark while the piece is unmatched. The next frame raises the miss
 * event and, if the challenge state and the remaining lives allow it, lowers the lives. Frames run
 * without cleanup because the event flags are cleared there.
 */
namespace PicturePuzzle.Game.Tests.DragMatch;

/// <summary>A miss costs one life only while a challenge run is active.</summary>
public sealed class MissesCostLivesInAnActiveRun : IDisposable
{
    private readonly LevelRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The first frame sees the piece still in the scroll; the mark is set only afterwards, and the
    /// caller clears it to bring the piece back.
    /// </summary>
    private GameEntity MissedPiece()
    {
        var piece = _rig.DeckPiece(1, 5, new Vector2(0, -700));
        _rig.Frame();
        piece.isOutOfScrollItem = true;
        return piece;
    }

    /// <summary>
    /// Started and Revived count as active: 3 lives become 2, and 1 becomes 0. Unload and
    /// FailOutOfLives leave the lives alone, and a started run with 0 lives stays at 0 without a
    /// decrease event. The miss event itself is raised in all five cases.
    /// </summary>
    [Theory]
    [InlineData(EChallengeStates.Started, 3, 2, true)]
    [InlineData(EChallengeStates.Revived, 1, 0, true)]
    [InlineData(EChallengeStates.Unload, 3, 3, false)]
    [InlineData(EChallengeStates.FailOutOfLives, 0, 0, false)]
    [InlineData(EChallengeStates.Started, 0, 0, false)]
    public void AMissLowersLivesOnceAndRaisesTheEvent(EChallengeStates state, int lives, int livesAfter, bool decreased)
    {
        var core = _rig.Game.SetChallengeCore(0, lives, 0);
        var meta = _rig.Game.SetChallengeMeta(1, 1, 1, 1, 0, false);
        meta.AddChallengeState(state);
        var piece = MissedPiece();

        piece.isOutOfScrollItem = false;
        _rig.Frame(cleanup: false);

        Assert.True(piece.isOnMissPieceEvent);
        Assert.Equal(livesAfter, _rig.Game.challengeCore.lives);
        Assert.Equal(decreased, core.isOnLivesDecreasedEvent);
        _rig.Systems.Cleanup();
        Assert.False(core.isOnLivesDecreasedEvent);
    }

    [Fact]
    public void AMatchedPieceRaisesNoMiss()
    {
        var piece = MissedPiece();
        // The match is added before the mark is cleared, so the piece already counts as matched
        // when the systems see it return.
        piece.AddMatched(Vector2.Zero, false);
        piece.isOutOfScrollItem = false;
        _rig.Frame(cleanup: false);
        Assert.False(piece.isOnMissPieceEvent);
    }
}
