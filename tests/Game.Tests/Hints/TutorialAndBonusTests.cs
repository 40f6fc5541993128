/*
 * Checks two helpers shown during play: the tutorial hand, which strokes from the next deck piece
 * to its place, and the bonus offer, which slides in on a timer and grants hints for a video. The
 * hand tests compare its strokes with the pieces LevelLogicTools picks and stop it by placed
 * pieces or by unloading the level. The bonus tests shorten the delay and duration in the config
 * and run frames to just before and just after each change.
 */
namespace PicturePuzzle.Game.Tests.Hints;

public sealed class TutorialHandGuidesTheFirstLevel
{
    /// <summary>The player lifts the next piece from the deck and puts it on its place, as the match leaves it.</summary>
    private static void PlaceNextByHand(HintWorld w)
    {
        var deck = LevelLogicTools.GetNextPiece()!;
        // Marks the piece as lifted and runs one frame so the game can react before the piece is
        // matched.
        deck.isOutOfScrollItem = true;
        w.Frame.Step();
        var board = w.L.BoardPieces.First(b => b.piece.index == deck.deckPiece.index);
        // Lifting may already have led to a match, and a second one must not be made.
        if (!board.hasMatched) w.L.Match(board);
        foreach (var line in w.L.Lines_)
            if (line.hasLayerId && deck.hasLayerId && line.layerId.value == deck.layerId.value) line.isLineShowed = false;
        deck.ReplaceMatched(Vector2.Zero, false);
        w.Frame.Run(0.3f);
    }

    [Fact]
    public void TheHandTravelsFromTheNextDeckPieceToItsPlaceAndStopsAfterTheGivenNumberOfPieces()
    {
        // The hand is to stop after two placed pieces, which is why PlaceNextByHand is called
        // twice below.
        using var w = new HintWorld(freeAd: true, config: c => c.levelConfig.tutorialHandHintCount = 2);
        var hand = TutorialView.I!;
        Assert.True(hand.IsActivated);
        var next = LevelLogicTools.GetNextPiece()!;

        w.L.RunUntil(() => hand.StrokeCount > 0, 5, "the first stroke");
        Assert.Same(next.instance.value.Transform, hand.StrokeFrom);
        var board = w.L.BoardPieces.First(b => b.piece.index == next.deckPiece.index);
        Assert.Same(board.instance.value.Transform, hand.StrokeTo);
        var start = hand._handTransform!.Position;
        Assert.True(Vector3.Distance(next.instance.value.Transform.Position, start) < 0.5f);
        // At 1.5 s the finger is fully visible and on its way. At 2.7 s it has reached the board
        // piece.
        w.Frame.Run(1.5f);
        Assert.Equal(1, hand.ActiveFingerImage!.Color.A, 2);
        Assert.NotEqual(start, hand._handTransform.Position);
        // At the tap it stands on the place, then fades.
        w.Frame.Run(1.2f);
        Assert.True(Vector3.Distance(board.instance.value.Transform.Position, hand._handTransform.Position) < 1);
        Assert.False(hand._fingerDownImage!.GameObject.ActiveSelf);

        // Lifting a piece hides the hand; after two pieces by hand it stops for good.
        PlaceNextByHand(w);
        Assert.True(hand.IsActivated);
        Assert.Equal(1, hand.HandPlacedCount);
        PlaceNextByHand(w);
        Assert.False(hand.IsActivated);
        Assert.Equal(TutorialView.ParkedPosition, hand._handTransform.Position);
        var strokes = hand.StrokeCount;
        // Five seconds leave ample time for another stroke, so an unchanged count means that the
        // hand has really stopped.
        w.Frame.Run(5);
        Assert.Equal(strokes, hand.StrokeCount);
    }

    [Fact]
    public void WithNoPiecesToPlaceTheHandNeverShowsAndUnloadingTheLevelStopsIt()
    {
        // With a limit of zero the hand must not even be activated at the start of the level.
        using (var w = new HintWorld(freeAd: true, config: c => c.levelConfig.tutorialHandHintCount = 0))
        {
            w.Frame.Run(3);
            Assert.False(TutorialView.I!.IsActivated);
            Assert.Equal(0, TutorialView.I.StrokeCount);
        }
        using (var w = new HintWorld(freeAd: true))
        {
            var hand = TutorialView.I!;
            Assert.True(hand.IsActivated);
            // The unload comes after activation but before the first stroke, so the stroke still
            // to come must be dropped.
            LevelController.I!.UnloadLevel();
            Assert.False(hand.IsActivated);
            w.Frame.Run(5);
            Assert.Equal(0, hand.StrokeCount);
        }
    }
}

public sealed class BonusOfferCycles
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOfferSlidesInAfterItsDelayRunsItsBarAndComesBack(bool videoReady)
    {
        using var w = new HintWorld(ads: s => s.Rewarded.FillRate = videoReady ? 1 : 0, config: c =>
        {
            c.hintConfig.hintBonusStartLevel = 0;
            c.hintConfig.hintBonusShowDelaySec = 2;
            c.hintConfig.hintBonusDurationSec = 1;
            c.hintConfig.hintBonusAddHintsCount = 3;
        });
        var bonus = w.Hint.hintBonusView;
        // Starts the cycle afresh so that the two-second delay is measured from here: nothing at
        // 1.9 s, the offer at 2.2 s.
        bonus.OnStartPlay();
        w.Frame.Run(1.9f);
        Assert.False(bonus.IsShown);
        w.Frame.Run(0.3f);
        Assert.Equal(videoReady, bonus.IsShown);
        if (!videoReady)
        {
            // Never shown, but armed again every delay.
            w.Frame.Run(4);
            Assert.False(bonus.IsShown);
            return;
        }
        Assert.Equal(HintBonusView.TargetPosition, bonus._view!.AnchoredPosition);
        Assert.Equal("+3", bonus._countText!.Text);
        // Half a second into a bar that lasts one second, the fill should be near the middle. The
        // wide range leaves room for the time the offer took to slide in.
        w.Frame.Run(0.5f);
        Assert.InRange(bonus.Fill, 0.3f, 0.7f);
        // The bar's second is now over and the offer has gone. Two more seconds cover the next
        // delay and bring it back.
        w.Frame.Run(0.8f);
        Assert.False(bonus.IsShown);
        w.Frame.Run(2);
        Assert.True(bonus.IsShown);

        // A tap watches a video for the bonus hints and starts the cycle again.
        var before = w.Progress.HintsCount;
        w.Tap(EGameCommand.HintBonusButton);
        Assert.False(bonus.IsShown);
        w.Watch();
        Assert.Equal(before + 3, w.Progress.HintsCount);
        Assert.Equal(1, w.Progress.AddedBonusHintsCount);
        // Hiding the level must end the cycle. Five seconds are more than twice the delay, so an
        // offer still armed would show up.
        LevelController.OnHideLevel();
        w.Frame.Run(5);
        Assert.False(bonus.IsShown);
    }

    [Fact]
    public void WithNoVideoTheBonusTapShowsTheNoAdDialog()
    {
        using var w = new HintWorld(ads: s => s.Rewarded.FillRate = 0);
        // The command works without the offer on screen, so the cycle needs no start here.
        w.Tap(EGameCommand.HintBonusButton);
        w.Frame.Step();
        // A failed try is logged under the same event name as a grant, and only its status tells
        // them apart.
        var failed = w.Frame.Events().Single(e => e.Name == "hint_added");
        Assert.Equal("fail", failed.Params.GetProperty("status").GetString());
        Assert.Equal("bonus_hint", failed.Params.GetProperty("placement").GetString());
        Assert.NotNull(w.Screen(EScreenState.CommonDialog));
    }
}
