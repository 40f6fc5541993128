/*
 * Checks the on-screen finger that developer mode shows over a deck piece being dragged. Hand
 * picks the one live system out of the running game, DraggedPiece makes a bare entity with scroll,
 * piece and position data, and raising isOutOfScrollItem on it stands for the drag. The tests run
 * the frame loop and watch the system's following flag and the finger's visibility.
 */
using PicturePuzzle.Game.Tests.Screens;

namespace PicturePuzzle.Game.Tests.DebugTools;

public sealed class TestHandTests
{
    private static TestHandAnimationSystem Hand() =>
        C.Systems.ExecuteSystems.OfType<TestHandAnimationSystem>().Single();

    private static GameEntity DraggedPiece()
    {
        var e = C.Game.CreateEntity();
        e.AddScrollItem("deck", 0, default, default);
        e.AddDeckPiece(0, "piece", 0, 0, 0);
        e.AddAnchorPosition(new Vector3(200, 300, 0), false);
        return e;
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TheFingerFollowsADraggedPieceOnlyInDeveloperModeWithItsRowOn(bool devMode, bool rowOn, bool shows)
    {
        using var w = new ScreensWorld(devMode);
        var hand = Hand();
        Assert.True(hand.IsInited, "the finger never loaded");
        w.Progress.Entities.HandAnimationOnEnt.ReplaceToggle(rowOn, false);
        var piece = DraggedPiece();
        piece.isOutOfScrollItem = true;
        var loops = 0;
        // Log settings are static, so both are saved here and put back in the finally block, or
        // later tests would inherit the counting sink.
        var sink = Log.Sink;
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        Log.Sink = (l, line) => { if (line == "Loop") loops++; sink(l, line); };
        try
        {
            w.Frame.Run(1.2f);
        }
        finally
        {
            Log.Sink = sink;
            Log.MinimumLevel = level;
        }
        Assert.Equal(shows, hand.Finger!.Enabled && hand.Finger.Alpha > 0.99f);
        // Each frame of the follow writes its diagnostic line.
        Assert.Equal(shows, loops > 10);
        // With no finger shown there is no release to follow, so those two rows end here.
        if (!shows) return;
        Assert.True(hand.IsFollowing);

        // Let go: the finger drops and fades, then hides.
        piece.isOutOfScrollItem = false;
        w.Frame.Run(1.1f);
        Assert.False(hand.IsFollowing);
        Assert.False(hand.Finger.Enabled);
    }

    [Fact]
    public void APieceThatGoesTakesTheFingerWithIt()
    {
        using var w = new ScreensWorld(devMode: true);
        var hand = Hand();
        w.Progress.Entities.HandAnimationOnEnt.ReplaceToggle(true, false);
        var piece = DraggedPiece();
        piece.isOutOfScrollItem = true;
        w.Frame.Run(0.5f);
        Assert.True(hand.IsFollowing);
        // The entity is destroyed with its flag still up, so the system has to notice the loss
        // itself and not wait for a release.
        piece.Destroy();
        w.Frame.Run(1.1f);
        Assert.False(hand.IsFollowing);
        Assert.False(hand.Finger!.Enabled);
    }
}
