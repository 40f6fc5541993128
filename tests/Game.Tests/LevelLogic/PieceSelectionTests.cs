/*
 * Checks the choices made about pieces when a level is set up and played: which become effects,
 * which section comes next, how the first level is ordered and which piece to point at next. The
 * first class passes plain lists of PieceInfo to LevelLogicTools, which edits them in place or
 * returns a section index. The second builds entities in a fresh game context, because
 * GetNextPiece finds its lines, deck pieces and current section there.
 */
using static TestPieces;

public sealed class PieceSelectionTests
{
    // Pieces of difficulty 0, 1, 2 and a disabled hard one, at level difficulty 0, 1 and 2.
    [Theory]
    [InlineData(0, new[] { 10 }, new[] { 11, 12 })]
    [InlineData(1, new[] { 10, 11 }, new[] { 12 })]
    [InlineData(2, new[] { 10, 11, 12, 13 }, new int[0])]
    [InlineData(9, new[] { 10, 11, 12, 13 }, new int[0])]
    [InlineData(-1, new[] { 10 }, new[] { 11, 12 })]
    public void PiecesAboveTheLevelBecomeEffectsUnlessDisabled(int levelDifficulty, int[] kept, int[] effects)
    {
        // Layer ids are the section index plus 10, which lets the last assertion check that an
        // effect keeps the section of its piece.
        var pieces = new List<PieceInfo> { Piece(0, 10, 0), Piece(1, 11, 1), Piece(2, 12, 2), Piece(2, 13, 2) };
        // The disabled piece 13 is in neither expected list at levels 0 and 1: a disabled piece
        // that is too hard is removed without becoming an effect. At level 2 it stays among the
        // pieces.
        pieces[3].SetDisabled(true);
        var effectList = new List<EffectInfo>();

        LevelLogicTools.MoveSomePiecesToEffects(levelDifficulty, pieces, effectList);

        Assert.Equal(kept, pieces.Select(p => p.layerId));
        Assert.Equal(effects, effectList.Select(e => e.layerId));
        Assert.All(effectList, e => Assert.True(!e.isFinal && e.mode == EEffectModeInfo.TurnedFromPiece && e.sectionIndex == e.layerId - 10));
    }

    [Theory]
    [InlineData("", false, 0)]
    [InlineData("0", false, 1)]
    [InlineData("0,1", false, 3)]
    [InlineData("0,1,3", false, 0)]
    [InlineData("1", false, 0)]
    [InlineData("", true, 4)]
    public void TheLevelStartsAtTheFirstSectionLeftToPlay(string matchedSections, bool completed, int current)
    {
        // Two pieces in each of sections 0, 1 and 3 of four (section 2 has none); a matched section is fully placed.
        var matched = matchedSections.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        var pieces = new[] { 0, 0, 1, 1, 3, 3 }.Select((s, i) => Piece(s, i, matched: matched.Contains(s))).ToList();
        var desc = new ProgressService.LevelDesc("reg", 1);
        desc.Init(1);
        if (completed) desc.SetCompletedForce();

        // With sections 0 and 1 placed, section 2 has nothing to place, so the answer is 3. With
        // everything placed but the level not completed it goes back to 0. A completed level gives
        // the section count, 4, even though no piece is matched in that row.
        Assert.Equal(current, LevelLogicTools.GetCalculatedCurrentSection(desc, pieces, 4));
    }

    /// <summary>
    /// The search includes its starting section: from 2 it passes the empty section 2 and stops at
    /// 3, which counts as playable with one of its two pieces placed. A negative start acts as 0,
    /// and when nothing is found the out value is -1.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true, 0)]
    [InlineData(2, 4, true, 3)]
    [InlineData(4, 4, false, -1)]
    [InlineData(-5, 4, true, 0)]
    [InlineData(0, 0, false, -1)]
    [InlineData(0, -2, false, -1)]
    public void TheNextPlayableSectionPassesOverEmptyAndPlacedSections(int from, int sectionsCount, bool found, int section)
    {
        // Section 1 is placed, section 2 is empty.
        var pieces = new List<PieceInfo> { Piece(0, 1), Piece(1, 2, matched: true), Piece(3, 3), Piece(3, 4, matched: true) };

        // Tuple elements are evaluated left to right, so the call has set s before the second
        // element reads it.
        Assert.Equal((found, section), (LevelLogicTools.TryGetNextPlayableSection(pieces, from, sectionsCount, out var s), s));
    }

    [Fact]
    public void TheFirstLevelKeepsItsEarlySectionsAndPutsTheOrderListFirst()
    {
        var pieces = BySections(2, 2, 3);
        var orderList = new List<GameObject?> { pieces[5].gameObject, null, pieces[1].gameObject, new GameObject("elsewhere"), pieces[0].gameObject };

        LevelLogicTools.OrderFirstLevelPieces(pieces, orderList, new SeededLevelRandom(2));

        // Layers 0 to 6 lie in sections 0, 0, 1, 1, 2, 2, 2. The list puts 5, 1 and 0 in front,
        // skipping the null and the object that belongs to no piece. Then 2 and 3, the rest of the
        // first two sections, follow in their old order.
        Assert.Equal(new[] { 5, 1, 0, 2, 3 }, pieces.Take(5).Select(p => p.layerId));
        // The leftovers of section 2 are shuffled, so they are sorted before comparing.
        Assert.Equal(new[] { 4, 6 }, pieces.Skip(5).Select(p => p.layerId).Order());
    }

    [Fact]
    public void TheFirstLevelWithoutOrderListShufflesOnlyLaterSections()
    {
        var pieces = BySections(2, 1, 3);

        LevelLogicTools.OrderFirstLevelPieces(pieces, null, new SeededLevelRandom(4));

        Assert.Equal(new[] { 0, 1, 2 }, pieces.Take(3).Select(p => p.layerId));
        // A single-cycle shuffle moves every one of the later pieces.
        Assert.Equal(new[] { false, false, false }, pieces.Skip(3).Select((p, i) => p.layerId == 3 + i));
    }
}

public sealed class NextPieceTests
{
    /// <summary>
    /// Created anew for each test, so entities from one test cannot be found by the next.
    /// </summary>
    private readonly GameContext _game = new Contexts().game;

    private GameEntity DeckPiece(int layer, int scrollIndex, int section = 0, int deckIndex = 0)
    {
        var e = _game.CreateEntity();
        e.AddLayerId(layer);
        e.AddScrollIndex(scrollIndex);
        e.AddSection(section);
        e.AddDeckPiece(section, layer + "_piece", deckIndex, 0, 0);
        return e;
    }

    private void Line(int layer, bool shown)
    {
        var e = _game.CreateEntity();
        e.AddLine(0);
        e.AddLayerId(layer);
        e.isLineShowed = shown;
    }

    /// <summary>
    /// The lowest scroll index wins among pieces whose layer has a shown line. Layer 3 has index 0
    /// but its line is hidden, so the choice is between 5, 2 and 1000000.
    /// </summary>
    [Fact]
    public void AV2LevelPointsAtTheFrontmostPieceOfAShownLine()
    {
        Line(1, true);
        Line(2, true);
        Line(3, false);
        DeckPiece(1, 5);
        var front = DeckPiece(2, 2);
        DeckPiece(3, 0);
        DeckPiece(2, 1000000);

        Assert.Same(front, LevelLogicTools.GetNextPiece(_game, isV2Level: true));
    }

    [Fact]
    public void AV2LevelWithoutAShownLineHasNoNextPiece()
    {
        Line(3, false);
        DeckPiece(3, 0);

        Assert.Null(LevelLogicTools.GetNextPiece(_game, isV2Level: true));
    }

    /// <summary>
    /// An older level needs no line entities: the level entity's section index picks the section
    /// and the deck index the piece. Deck index 0 belongs to section 0 and 7 is already matched, so
    /// 9 is next, and 12 once that is matched too. The scroll indexes are equal and cannot decide.
    /// </summary>
    [Fact]
    public void AnOlderLevelPointsAtTheLowestUnmatchedDeckPieceOfTheCurrentSection()
    {
        var level = _game.CreateEntity();
        level.AddLevel("reg_00001", new ProgressService.LevelDesc("reg", 1));
        level.AddLevelSectionIndex(1);
        DeckPiece(1, 0, section: 0, deckIndex: 0);
        DeckPiece(2, 0, section: 1, deckIndex: 7).AddMatched(Vector2.Zero, false);
        var lowest = DeckPiece(3, 0, section: 1, deckIndex: 9);
        DeckPiece(4, 0, section: 1, deckIndex: 12);

        Assert.Same(lowest, LevelLogicTools.GetNextPiece(_game, isV2Level: false));
        lowest.AddMatched(Vector2.Zero, false);
        Assert.Equal(4, LevelLogicTools.GetNextPiece(_game, isV2Level: false)!.layerId.value);
    }
}
