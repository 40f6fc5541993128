/*
 * Checks the two strategies that order a level's pieces for the deck. The classic one shuffles the
 * list in place and also fills a dictionary with the window of pieces released at each section's
 * turn, so that a section's pieces are out by the time it is played. The challenge one reorders
 * the list and takes no dictionary. Seeded random sources make runs repeatable, and the last test
 * uses the game's shared source instead.
 */
using static TestPieces;

public sealed class ClassicShuffleDeckStrategyTests
{
    /// <summary>
    /// Handed to the strategy, which writes into it; the key is the turn and the value the pieces
    /// released then.
    /// </summary>
    private readonly Dictionary<int, List<PieceInfo>> _windows = new();

    private List<PieceInfo> Shuffle(int minCount, int seed, params int[] sizes) => Shuffle(minCount, seed, BySections(sizes));

    private List<PieceInfo> Shuffle(int minCount, int seed, List<PieceInfo> pieces)
    {
        var before = pieces.ToList();
        new ClassicShuffleDeckStrategy(minCount, _windows, new SeededLevelRandom(seed)).Shuffle(pieces);
        // Sorted by their layer ids the two lists must match, so the shuffle may neither lose nor
        // repeat a piece.
        Assert.Equal(before.OrderBy(p => p.layerId), pieces.OrderBy(p => p.layerId));
        return pieces;
    }

    /// <summary>
    /// Gives -1 for a section with no piece in the order, which fails the range checks that start
    /// at 0.
    /// </summary>
    private static int LastPositionOf(List<PieceInfo> order, int section) => order.FindLastIndex(p => p.sectionIndex == section);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EverySectionLiesInsideTheWindowsReleasedByItsTurn(int seed)
    {
        // Sections of 4, 6 and 5 with a deck of 5: the window widens to the largest section, 6.
        var order = Shuffle(5, seed, 4, 6, 5);

        // The first window holds 6 pieces. Each later one is as large as the section just
        // finished, up to what is left: 4 after section 0, which makes 10, then 5 of the possible
        // 6, which makes 15. A section's last piece must therefore lie before position 6, 10 or
        // 15.
        Assert.InRange(LastPositionOf(order, 0), 0, 5);
        Assert.InRange(LastPositionOf(order, 1), 0, 9);
        Assert.InRange(LastPositionOf(order, 2), 0, 14);
        Assert.Equal(new[] { 0, 1, 2 }, _windows.Keys.Order());
        Assert.Equal(order.GetRange(0, 6), _windows[0]);
        Assert.Equal(order.GetRange(6, 4), _windows[1]);
        Assert.Equal(order.GetRange(10, 5), _windows[2]);
    }

    [Fact]
    public void ADeckLargerThanTheLevelReleasesEverythingAtOnce()
    {
        var order = Shuffle(25, 7, 5, 5, 5);

        Assert.Equal(order, _windows[0]);
        // Later turns still get an entry, though an empty one, so looking them up does not throw.
        Assert.Empty(_windows[1]);
        Assert.Empty(_windows[2]);
    }

    [Fact]
    public void ASingleSectionIsOneShuffledWindow()
    {
        var order = Shuffle(10, 3, 8);

        Assert.Equal(order, Assert.Single(_windows).Value);
        Assert.False(order.Select(p => p.layerId).SequenceEqual(Enumerable.Range(0, 8)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WindowsCountSectionsThatHavePieces(int seed)
    {
        // Sections 0, 1 and 3 (none in 2) of 3, 2 and 3 pieces with a deck of 3.
        var pieces = new[] { 0, 0, 0, 1, 1, 3, 3, 3 }.Select((s, i) => Piece(s, i)).ToList();

        var order = Shuffle(3, seed, pieces);

        // Section 3 is the third with pieces, so its window has key 2 and not 3. The sizes are 3
        // for the deck, 3 after section 0 and the last 2 after section 1.
        Assert.Equal(new[] { 0, 1, 2 }, _windows.Keys.Order());
        Assert.Equal((3, 3, 2), (_windows[0].Count, _windows[1].Count, _windows[2].Count));
        Assert.InRange(LastPositionOf(order, 0), 0, 2);
        Assert.InRange(LastPositionOf(order, 1), 0, 5);
    }

    [Fact]
    public void ANegativeDeckSizeFromSettingsStillWindowsWholeSections()
    {
        var order = Shuffle(-4, 9, 2, 3);

        // The largest section, 3, sets the first window when the deck size is below it; section 0
        // then frees 2 more.
        Assert.Equal((3, 2), (_windows[0].Count, _windows[1].Count));
        Assert.InRange(LastPositionOf(order, 0), 0, 2);
    }

    [Fact]
    public void AnEmptyLevelWritesNoWindow()
    {
        Shuffle(5, 1, new List<PieceInfo>());

        Assert.Empty(_windows);
    }

    /// <summary>
    /// The deck size of 2 plays no part here: the single window holds the seven pieces in their
    /// given order.
    /// </summary>
    [Fact]
    public void TheFirstLevelKeepsItsOrderAndReleasesEverythingAtTheFirstSection()
    {
        var pieces = BySections(3, 4);
        var before = pieces.ToList();

        new ClassicShuffleDeckStrategy(2, _windows, new SeededLevelRandom(1)).ShuffleFirstLevel(pieces);

        Assert.Equal(before, pieces);
        Assert.Equal(before, Assert.Single(_windows).Value);
    }
}

public sealed class ChallengeShuffleDeckStrategyTests
{
    [Fact]
    public void TheFirstLevelOrderIsLeftAlone()
    {
        var pieces = BySections(5);
        var before = pieces.ToList();

        new ChallengeShuffleDeckStrategy(new SeededLevelRandom(1)).ShuffleFirstLevel(pieces);

        Assert.Equal(before, pieces);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    public void TheShuffleMovesEveryPiece(int count)
    {
        var pieces = BySections(count);

        new ChallengeShuffleDeckStrategy(new SeededLevelRandom(count)).Shuffle(pieces);

        // Layer ids from BySections equal the starting positions, so a piece whose id equals its
        // index has not moved.
        Assert.All(pieces.Select((p, i) => (p, i)), x => Assert.NotEqual(x.i, x.p.layerId));
    }

    [Fact]
    public void TheGameShuffleIsTheSingleCycleDeckShuffle()
    {
        // The shared source: a two-piece list always swaps, and three pieces only ever rotate.
        var seen = new HashSet<string>();
        // The shared source is not seeded here, so many runs are needed to make a wrong order
        // likely to show.
        for (var run = 0; run < 200; run++)
        {
            var two = new List<int> { 0, 1 };
            LevelRandom.Shared.Shuffle(two);
            Assert.Equal(new[] { 1, 0 }, two);
            var three = new List<char> { 'a', 'b', 'c' };
            LevelRandom.Shared.Shuffle(three);
            seen.Add(new string(three.ToArray()));
        }
        // The first argument is the allowed set: an order outside it fails, but the test does not
        // demand that both turn up.
        Assert.Subset(new HashSet<string> { "bca", "cab" }, seen);
    }
}
