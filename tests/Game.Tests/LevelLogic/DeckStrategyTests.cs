/*
 * Checks which waiting pieces the deck strategies deal, in what order and when, without a running
 * level. A test registers pieces with a strategy, calls OnSection or OnPieceMatched as a level
 * would, and reads the result from a RecordingDealer. The limited deck takes its pieces from a
 * table of windows, while the two challenge decks ask a line source for shown and queued layers.
 * The dealer needs its Strategy set before the first deal, since it reports each spawned piece
 * back and the decks count by that. The last class checks the line source that reads game
 * entities.
 */
using static TestPieces;

public sealed class LimitedDeckStrategyTests
{
    /// <summary>
    /// The strategy gets this very dictionary, so a test may fill it before or after building the
    /// deck, as long as that is done before OnSection.
    /// </summary>
    private readonly Dictionary<int, List<PieceInfo>> _windows = new();
    private readonly RecordingDealer _dealer = new();

    /// <summary>
    /// Each piece gets its list position as default index before it is registered.
    /// </summary>
    private LimitedDeckStrategy Deck(List<PieceInfo> pieces)
    {
        var deck = new LimitedDeckStrategy(new ProgressService.LevelDesc("reg", 1), _windows, () => _dealer);
        _dealer.Strategy = deck;
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].SetDefaultIndex(i);
            deck.RegisterDeckPiece(pieces[i]);
        }
        return deck;
    }

    [Fact]
    public void EachSectionDealsTheWindowsNotDealtBefore()
    {
        // The sizes give layers 0 and 1 to section 0, layer 2 to section 1, layers 3 and 4 to
        // section 2 and layer 5 to section 3.
        var pieces = BySections(2, 1, 2, 1);
        _windows[0] = new() { pieces[0], pieces[1] };
        _windows[1] = new() { pieces[2] };
        _windows[2] = new() { pieces[3], pieces[4] };
        var deck = Deck(pieces);

        deck.OnSection(0);
        Assert.Equal(new[] { 0, 1 }, _dealer.DealtLayers);
        deck.OnSection(1);
        // Repeating a section must not deal its window twice.
        deck.OnSection(1);
        Assert.Equal(new[] { 0, 1, 2 }, _dealer.DealtLayers);
        // Section 2 was skipped, so its window is dealt now along with the call for section 3.
        deck.OnSection(3);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, _dealer.DealtLayers);
        // Window 3 is missing from the table, so its piece keeps waiting.
        Assert.Equal(1, deck.WaitingCount);
    }

    [Fact]
    public void AWaitingCopyStaysOutOfSightUntilItIsDealt()
    {
        var pieces = BySections(1);
        var peek = new PeekDeck(() => _dealer);
        peek.RegisterDeckPiece(pieces[0]);
        // The waiting copy would otherwise be drawn over the whole screen at world scale.
        Assert.False(peek.DealFirst().activeSelf);
        Assert.True(Assert.Single(_dealer.Dealt).Copy.ActiveSelf);

        // A copy torn down with its level's scene is not dealt by a strategy that outlived it.
        peek.RegisterDeckPiece(BySections(1)[0]);
        // Peek takes the entry out of the waiting pieces to reach its copy and keeps it, so the
        // DealFirst below deals this same entry.
        var (copy, _) = peek.Peek();
        copy.Destroy();
        peek.DealFirst();
        // The count is still one from the first deal, so the destroyed copy never reached the
        // dealer.
        Assert.Single(_dealer.Dealt);
    }

    /// <summary>
    /// Opens the base class's taking and dealing steps to the test. The overrides are neutral, so
    /// nothing is dealt unless DealFirst is called.
    /// </summary>
    private sealed class PeekDeck(Func<IDeckDealer> dealer) : DeckStrategyBase(dealer)
    {
        public (GameObject copy, bool activeSelf) Peek()
        {
            var entry = TakeWaitingAt(0);
            RegisterBack(entry);
            return (entry.Value, entry.Value.ActiveSelf);
        }

        private void RegisterBack(KeyValuePair<PieceInfo, GameObject> entry) => _held = entry;
        private KeyValuePair<PieceInfo, GameObject>? _held;

        /// <summary>Deals the first waiting piece and answers whether its copy was active just before.</summary>
        public (GameObject copy, bool activeSelf) DealFirst()
        {
            // An entry held by Peek goes first, because it is no longer among the waiting pieces.
            var entry = _held ?? TakeWaitingAt(0);
            _held = null;
            // Read before Deal, which switches the copy on.
            var before = entry.Value.ActiveSelf;
            Deal(entry);
            return (entry.Value, before);
        }

        public override int CalculatePrefferedDeckIndex(PieceInfo piece) => 0;
        public override Vector2 CalculatePrefferedDeckOffset(int index) => Vector2.Zero;
        public override bool IsMergedSections() => false;
        public override void OnSection(int section) { }
        public override void OnPieceMatched() { }
        public override void OnSpawnedDeckPiece() { }
    }

    [Fact]
    public void PiecesPlacedBeforeAreNeverDealt()
    {
        var pieces = BySections(3, 1);
        // Marked as placed before registration, so the deck must not keep it waiting even though
        // window 0 lists it.
        pieces[1].SetMatched(true);
        _windows[0] = new() { pieces[0], pieces[1], pieces[2] };
        _windows[1] = new() { pieces[3] };
        var deck = Deck(pieces);

        deck.OnSection(0);

        Assert.Equal(new[] { 0, 2 }, _dealer.DealtLayers);
        Assert.False(deck.IsWaiting(pieces[1]));
    }

    [Fact]
    public void ASectionWithNothingLeftToPlayAlsoReleasesTheNextOne()
    {
        // Section 1 was placed before the level was built, section 2 has no piece at all.
        var pieces = BySections(1, 2, 0, 1);
        pieces[1].SetMatched(true);
        pieces[2].SetMatched(true);
        _windows[0] = new() { pieces[0] };
        _windows[1] = new() { pieces[1] };
        _windows[2] = new() { pieces[2] };
        _windows[3] = new() { pieces[3] };
        var deck = Deck(pieces);

        deck.OnSection(0);
        deck.OnSection(1);

        // Layer 3 is dealt although section 3 was never announced: windows 1 and 2 hold only
        // placed pieces, so nobody could finish them to move the game on.
        Assert.Equal(new[] { 0, 3 }, _dealer.DealtLayers);
    }

    [Fact]
    public void EntriesTakeTheirShuffledPlaceAndComeFromTheRight()
    {
        var pieces = BySections(2);
        var deck = Deck(pieces);
        _windows[0] = pieces.ToList();

        deck.OnSection(0);

        Assert.Equal(new[] { 0, 1 }, pieces.Select(deck.CalculatePrefferedDeckIndex));
        Assert.Equal(new Vector2(300, 0), deck.CalculatePrefferedDeckOffset(0));
        Assert.False(deck.IsMergedSections());
        var (piece, copy) = _dealer.Dealt[0];
        // The deck deals a separate copy without a parent, so the piece in the level scene stays
        // where it is.
        Assert.NotSame(piece.gameObject, copy);
        Assert.Null(copy.Parent);
        Assert.StartsWith(piece.Name, copy.Name);
    }
}

/// <summary>
/// Covers the two challenge decks, which fill up to a set number of pieces from the shown lines and
/// then the queued ones.
/// </summary>
public sealed class ChallengeDeckStrategyTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly ScriptableGameConfig _config = new();
    private readonly RecordingDealer _dealer = new();
    private readonly FixedDeckLines _lines = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Returns the concrete type, so tests can read members such as AddedDeckPieces that they need
    /// beyond the registration call.
    /// </summary>
    private T Deck<T>(T deck, List<PieceInfo> pieces) where T : IDeckStrategy
    {
        _dealer.Strategy = deck;
        foreach (var piece in pieces) deck.RegisterDeckPiece(piece);
        return deck;
    }

    private ProgressService.ChallengeLevelDesc Desc(int piecesInDeck, int menuNumber = 2) =>
        Challenge(_config, _world.NewProgress(_config), piecesInDeck, menuNumber);

    /// <summary>Two pieces on each of the layers 1 to 6, registered layer by layer.</summary>
    private static List<PieceInfo> TwoPerLayer() => Enumerable.Range(1, 6).SelectMany(l => new[] { Piece(0, l), Piece(0, l) }).ToList();

    [Fact]
    public void ARefillTakesOnePiecePerShownLineThenPerQueuedLine()
    {
        var deck = Deck(new ChallengeDeckStrategy(Desc(5), () => _dealer, _lines), TwoPerLayer());
        _lines.Shown.AddRange(new[] { 2, 9, 1 });
        _lines.Queued.AddRange(new[] { 7, 4, 5, 6 });

        deck.OnSection(3);

        Assert.Equal(new[] { 2, 1, 4, 5, 6 }, _dealer.DealtLayers);
        Assert.Equal(5, deck.AddedDeckPieces);
    }

    [Fact]
    public void AMatchInAFullDeckRefillsOnePiece()
    {
        var deck = Deck(new ChallengeDeckStrategy(Desc(3), () => _dealer, _lines), TwoPerLayer());
        _lines.Shown.AddRange(new[] { 1, 2, 3 });

        deck.OnSection(0);
        // The deck already holds its 3 pieces, so a second call deals nothing.
        deck.OnSection(0);
        Assert.Equal(new[] { 1, 2, 3 }, _dealer.DealtLayers);

        deck.OnPieceMatched();
        // The match leaves 2 of 3, and the refill starts again at the first shown line, which
        // still has its second piece.
        Assert.Equal(new[] { 1, 2, 3, 1 }, _dealer.DealtLayers);
        Assert.Equal(3, deck.AddedDeckPieces);

        // Every piece of the shown lines is out: a shown line with nothing waiting gives nothing.
        deck.OnPieceMatched();
        deck.OnPieceMatched();
        deck.OnPieceMatched();
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3 }, _dealer.DealtLayers);
        deck.OnPieceMatched();
        Assert.Equal(6, _dealer.Dealt.Count);
        Assert.Equal(1, deck.AddedDeckPieces);
    }

    [Theory]
    [InlineData(0, 0, -300)]
    [InlineData(1, 100000, 300)]
    public void EntriesGoToEitherEndAndComeFromThatSide(int draw, int index, int offsetX)
    {
        var deck = new ChallengeDeckStrategy(Desc(4), () => _dealer, _lines, new ScriptedLevelRandom(draw));

        var preferred = deck.CalculatePrefferedDeckIndex(Piece(0, 1));

        Assert.Equal(index, preferred);
        // The side follows from the index: 0 comes in from -300 and 100000 from 300.
        Assert.Equal(new Vector2(offsetX, 0), deck.CalculatePrefferedDeckOffset(preferred));
        Assert.True(deck.IsMergedSections());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ADeckSizeOfZeroOrLessDealsNothing(int piecesInDeck)
    {
        var deck = Deck(new ChallengeDeckStrategy(Desc(piecesInDeck), () => _dealer, _lines), TwoPerLayer());
        _lines.Shown.Add(1);

        deck.OnSection(0);

        Assert.Empty(_dealer.Dealt);
        Assert.Equal(0, deck.GetPiecesCountInDeck());
    }

    [Fact]
    public void TheBigDeckDealsEveryShownLineAndHoldsTheFirstOnTheFirstChallenge()
    {
        // The first draw, 1, picks the second queued line, which is layer 4.
        var random = new ScriptedLevelRandom(1, 0);
        var pieces = TwoPerLayer();
        pieces[0].SetMatched(true);
        var deck = Deck(new ChallengeBigDeckStrategy(Desc(3, menuNumber: 1), () => _dealer, _lines, random), pieces);
        _lines.Shown.AddRange(new[] { 1, 2 });
        _lines.Queued.AddRange(new[] { 3, 4, 5, 6 });

        deck.OnSection(0);

        // The placed piece of layer 1 is never dealt; the pick draws among the first three queued lines.
        Assert.Equal(new[] { 1, 2, 4 }, _dealer.DealtLayers);
        Assert.NotSame(pieces[0], _dealer.Dealt[0].Piece);
        Assert.Equal(new[] { 3 }, random.PickBounds);
        // The draw left in the script is 0, which sends a piece to index 0 in the smaller deck's
        // test. Here the first challenge (menu number 1) puts the shown line's piece at the far
        // end instead.
        Assert.Equal(100000, deck.CalculatePrefferedDeckIndex(pieces[1]));
        Assert.Equal(new Vector2(300, 0), deck.CalculatePrefferedDeckOffset(100000));
    }

    [Fact]
    public void TheBigDeckFirstDealMayOverfillWithShownLines()
    {
        var deck = Deck(new ChallengeBigDeckStrategy(Desc(2), () => _dealer, _lines, new SeededLevelRandom(1)), TwoPerLayer());
        _lines.Shown.AddRange(new[] { 1, 2, 3, 4 });
        _lines.Queued.Add(5);

        deck.OnSection(0);
        // Four pieces go out for a deck size of 2, because the first deal covers every shown line.
        // The order is left open, so the layers are sorted first.
        Assert.Equal(new[] { 1, 2, 3, 4 }, _dealer.DealtLayers.Order());

        deck.OnPieceMatched();
        deck.OnPieceMatched();
        // Two matches bring the count from 4 down to 2, which is still a full deck, so there is no
        // refill.
        Assert.Equal(4, _dealer.Dealt.Count);
        deck.OnPieceMatched();
        Assert.Equal(5, _dealer.Dealt.Count);
        // The third match leaves 1 of 2, and the refill takes the second piece of layer 1, a shown
        // line, before queued layer 5.
        Assert.Equal(1, _dealer.Dealt[4].Piece.layerId);
    }

    [Fact]
    public void TheBigDeckRefillDropsQueuedLinesWithNothingWaiting()
    {
        var random = new ScriptedLevelRandom(0, 0, 0);
        var deck = Deck(new ChallengeBigDeckStrategy(Desc(2), () => _dealer, _lines, random), new List<PieceInfo> { Piece(0, 5), Piece(0, 6) });
        _lines.Queued.AddRange(new[] { 9, 5, 6 });

        deck.OnSection(0);

        Assert.Equal(new[] { 5, 6 }, _dealer.DealtLayers.Order());
        // Each draw is 0. The first picks layer 9, which has no piece and is dropped, the second
        // picks 5 out of the two lines left, and the third picks 6 as the last one. The first
        // bound is 2, like the deck size, although three lines are queued.
        Assert.Equal(new[] { 2, 2, 1 }, random.PickBounds);
    }
}

public sealed class GameDeckLinesTests
{
    [Fact]
    public void QueuedLinesComeInWaitingOrder()
    {
        var game = new Contexts().game;
        // Created out of order on purpose: by waiting index 0, 1, 2 the layers are 7, 3, 4.
        foreach (var (layer, waiting) in new[] { (4, 2), (7, 0), (3, 1) })
        {
            var e = game.CreateEntity();
            e.AddLayerId(layer);
            e.AddLineWaitingIndex(waiting);
        }
        var shown = game.CreateEntity();
        shown.AddLayerId(8);
        shown.isLineShowed = true;
        var lines = new GameDeckLines(game);
        // The old entry 99 must be gone afterwards, which shows that the call clears the list
        // before filling it.
        var ids = new List<int> { 99 };

        lines.GetQueuedLines(ids);
        Assert.Equal(new[] { 7, 3, 4 }, ids);
        lines.GetShownLines(ids);
        Assert.Equal(new[] { 8 }, ids);
    }
}
