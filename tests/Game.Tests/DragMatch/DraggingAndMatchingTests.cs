/*
 * Tests dragging a deck piece with simulated pointer input, from the lift out of the scroll to the
 * match or the flight back. LevelRig supplies the level, the systems and the pointer; a test
 * places its pieces, runs one frame, then presses, lifts and carries. The state is read from flags
 * on the piece entities, from the shared dragPiece and from the level descriptor, which records
 * matched pieces. The second class varies the first move and the scroll's lock, to find where a
 * lift begins.
 */
namespace PicturePuzzle.Game.Tests.DragMatch;

/// <summary>A deck piece dragged by pointer events to its place matches; anywhere else it flies back.</summary>
public sealed class DragToThePlaceMatches : IDisposable
{
    private static readonly Vector2 Deck = new(0, -700);
    private static readonly Vector2 Place = new(200, 300);
    private readonly LevelRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void CarriedOntoItsPlaceItMatchesAndIsSavedOnTheDescriptor()
    {
        var board = _rig.BoardPiece(3, 12, Place);
        var deck = _rig.DeckPiece(3, 12, Deck);
        var line = _rig.Line(12);
        _rig.Frame();

        _rig.PressAndLift(Deck);
        Assert.True(_rig.Game.dragPiece.isMoving);
        Assert.True(deck.isOutOfScrollItem);
        Assert.True(deck.isScrollItemBusy);
        Assert.Same(_rig.LevelContainer.Transform, deck.parent.value);

        // Matching happens here with the pointer still down: in the default mode, reaching the
        // place is enough.
        _rig.CarryTo(Place);
        Assert.True(deck.hasMatched);
        Assert.True(board.hasMatched);
        // A match made by dragging isn't forced, and the board piece takes over the picture while
        // the deck piece and the line hide.
        Assert.False(board.matched.isForce);
        Assert.Equal(board.position.value, deck.position.value);
        Assert.False(board.hideView.isHide);
        Assert.True(deck.hideView.isHide);
        Assert.True(line.hideView.isHide);
        Assert.False(deck.isScrollItemBusy);
        Assert.True(_rig.Desc.IsPieceMatched("piece_3"));
        // The level's own file, read back as the next run would find it, holds the piece.
        var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(LevelFiles.PathOf(_rig.Desc.LevelId)!)).RootElement;
        Assert.Contains("piece_3", saved.GetProperty("_matchedPieces").EnumerateArray().Select(e => e.GetString()));

        // A matched piece no longer follows the pointer; the release ends the drag as usual.
        var placed = deck.position.value;
        _rig.PointerAt(Deck, true);
        _rig.Frames(5);
        Assert.Equal(placed, deck.position.value);
        _rig.PointerAt(Deck, false);
        _rig.Frames(2);
        Assert.False(_rig.Game.dragPiece.isMoving);
        // The last piece stays in dragPiece after the release, so isMoving is what tells whether a
        // drag is on.
        Assert.Same(deck, _rig.Game.dragPiece.value);
        Assert.False(deck.isFlyToScroll);
    }

    [Fact]
    public void ReleasedTooFarItFliesBackAndRaisesTheMissForOneFrame()
    {
        var board = _rig.BoardPiece(3, 12, Place);
        var deck = _rig.DeckPiece(3, 12, Deck);
        _rig.Frame();
        _rig.PressAndLift(Deck);
        // Settles 0.35 world units below its place, coming from below, so it never passes within the threshold.
        _rig.CarryTo(Place - new Vector2(0, 0.35f * Units.CanvasPerWorld));
        Assert.False(deck.hasMatched);

        _rig.PointerAt(Place, false);
        _rig.Frame();
        Assert.False(_rig.Game.dragPiece.isMoving);
        // The miss is read after a second frame with cleanup held back, since Cleanup removes the
        // one-frame flag.
        _rig.Frame(cleanup: false);

        Assert.False(deck.isOutOfScrollItem);
        Assert.True(deck.isFlyToScroll);
        Assert.Equal(Vector2.Zero, deck.scrollItem.animationOffset);
        Assert.Equal(3, deck.scrollItem.index);
        Assert.False(board.hasMatched);
        Assert.True(deck.isOnMissPieceEvent);
        _rig.Systems.Cleanup();
        Assert.False(deck.isOnMissPieceEvent);
        Assert.False(_rig.Desc.IsPieceMatched("piece_3"));
    }

    [Fact]
    public void WithReleaseOnlyMatchingOnlyTheDropMatches()
    {
        // With this feature on, contact alone no longer matches; the match waits for the pointer
        // to come up.
        ABTestService.EnableFeatureManually(ABTestService.Feature.wrong_match_cross_v1);
        var board = _rig.BoardPiece(3, 12, Place);
        var deck = _rig.DeckPiece(3, 12, Deck);
        _rig.Frame();
        _rig.PressAndLift(Deck);
        _rig.CarryTo(Place);
        Assert.False(deck.hasMatched);

        _rig.Engine.Input.PointerDown = false;
        _rig.Frames(2);
        Assert.True(deck.hasMatched);
        Assert.True(board.hasMatched);
        Assert.False(deck.isOnMissPieceEvent);
    }

    [Fact]
    public void APieceOfAnotherSectionNeverMatches()
    {
        // Both pieces are in section 1 and agree in number and layer, so the refusal comes from
        // the section and not from a mismatch between them.
        var board = _rig.BoardPiece(3, 12, Place, section: 1);
        var deck = _rig.DeckPiece(3, 12, Deck, section: 1);
        _rig.Frame();
        _rig.PressAndLift(Deck);
        _rig.CarryTo(Place);
        _rig.Engine.Input.PointerDown = false;
        _rig.Frames(2);
        Assert.False(board.hasMatched);
        Assert.True(deck.isFlyToScroll);
    }

    [Fact]
    public void ADragOfAnUnloadedLevelDoesNothingToItsPieces()
    {
        var deck = _rig.DeckPiece(3, 12, Deck);
        _rig.BoardPiece(3, 12, Place);
        _rig.Frame();
        _rig.PressAndLift(Deck);
        _rig.UnloadLevel();
        Assert.False(deck.isEnabled);

        // The drag was still on when the level went; releasing over the place must end it without
        // recording a match.
        _rig.PointerAt(Place, false);
        _rig.Frames(3);
        Assert.False(_rig.Game.dragPiece.isMoving);
        Assert.False(_rig.Desc.IsPieceMatched("piece_3"));
    }
}

/// <summary>The finger lifts a touched piece only after moving far enough within the upward cone.</summary>
public sealed class LiftNeedsAnUpwardMove : IDisposable
{
    private static readonly Vector2 Deck = new(0, -700);
    private readonly LevelRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The angle is measured clockwise from straight up. 30 and 330 lie within 45 degrees of up and
    /// lift, while 60 lies outside; 0.5 is refused because the limit is exclusive, and 0.52 passes.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, true)]      // straight up
    [InlineData(0.6f, 30f, true)]
    [InlineData(0.6f, 330f, true)]
    [InlineData(0.6f, 90f, false)]    // to the right
    [InlineData(0.6f, 180f, false)]
    [InlineData(0.6f, 60f, false)]
    [InlineData(0.5f, 0f, false)]     // exactly the lift distance
    [InlineData(0.52f, 0f, true)]
    public void LiftsOnlyBeyondHalfAUnitWithin45DegreesOfUp(float distance, float degrees, bool lifts)
    {
        var deck = _rig.DeckPiece(1, 5, Deck);
        _rig.Frame();
        _rig.PointerAt(Deck, true);
        _rig.Frame();
        _rig.Frame();
        // Sine goes to x and cosine to y, so 0 degrees gives (0, 1), up, and 90 gives (1, 0),
        // right; the distance is in world units and is scaled to canvas units.
        var r = degrees * MathF.PI / 180;
        var move = new Vector2(MathF.Sin(r), MathF.Cos(r)) * distance * Units.CanvasPerWorld;
        _rig.PointerAt(Deck + move, true);
        _rig.Frame();

        Assert.Equal(lifts, deck.isOutOfScrollItem);
        Assert.Equal(lifts, _rig.Game.dragPiece.isMoving);
    }

    [Fact]
    public void APieceOfALockedDeckNeverLifts()
    {
        var scroll = _rig.Game.CreateEntity();
        // The lock sits on the scroll entity, and the piece is tied to it by the deck name.
        scroll.AddScroll(LevelRig.DeckName, null!, new ScriptableGameConfig.ScrollConfig(), default);
        scroll.isLockScroll = true;
        var deck = _rig.DeckPiece(1, 5, Deck);
        _rig.Frame();
        _rig.PressAndLift(Deck);
        Assert.False(deck.isOutOfScrollItem);
        Assert.False(_rig.Game.dragPiece.isMoving);
    }
}
