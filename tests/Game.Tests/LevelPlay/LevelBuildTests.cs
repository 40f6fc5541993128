/*
 * Checks what building a level leaves in the entity context, using a LevelWorld that launches the
 * real frame headless on the packed first level. A test creates the world, calls UntilPlaying to
 * step frames until the first deck is dealt, then compares entities with the descriptor and with
 * the engine objects under the level's view. The deck size theory needs no world and calls
 * PreferredDeckSize directly.
 */
namespace PicturePuzzle.Game.Tests.LevelPlay;

/// <summary>The first session's launch loads the packed snowman and builds it at each difficulty.</summary>
public sealed class PackedLevelBuildsItsEntitiesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void LevelOneBuildsBoardLinesDeckAndProgressAtItsDifficulty(int difficulty)
    {
        // The callback runs at the end of the world's constructor, after start-up but before
        // UntilPlaying steps the frames that load the level, so the build already sees this
        // difficulty.
        using var world = new LevelWorld(beforeLaunch: d => d.SetDifficulty(difficulty));
        world.UntilPlaying();
        var desc = world.First;

        Assert.Single(world.All(GameMatcher.Background));
        var sections = world.All(GameMatcher.AllOf(GameMatcher.Section, GameMatcher.View).NoneOf(GameMatcher.Piece, GameMatcher.Line, GameMatcher.Effect, GameMatcher.DeckPiece));
        Assert.Equal(desc.SectionsCount, sections.Count(s => !s.hasId));
        Assert.All(world.BoardPieces, b =>
        {
            Assert.True(b.hasView && b.hasLayerId && b.hasSection && b.hasDifficulty && b.hasHideView && b.hasPosition);
            Assert.Equal(LevelController.containIn, b.containsIn.name);
            Assert.InRange(b.difficulty.value, 0, difficulty);
            Assert.False(b.hasMatched);
        });
        // Pieces above the level became effects; harder levels keep more of them on the board.
        Assert.Equal(world.BoardPieces.Length + world.All(GameMatcher.Effect).Count(e => e.effect.mode == EEffectModeInfo.TurnedFromPiece),
            desc.PiecesCount);

        // One kept variant per board piece's line, never above the level, and nothing else left of the line.
        var lines = world.Lines_;
        Assert.Equal(world.BoardPieces.Select(b => b.layerId.value).OrderBy(x => x), lines.Select(l => l.layerId.value).OrderBy(x => x));
        Assert.All(lines, l => Assert.InRange(l.difficulty.value, 0, difficulty));
        var levelObject = world.Level.isEnabled ? LevelController.I!.LevelViewEntity!.view.value.GameObject : null;
        // This count and the one by name read the object tree instead of the entities, so a
        // dropped variant whose object stayed behind would show up here.
        var lineObjects = new List<ShowHideLineView>();
        levelObject!.GetComponentsInChildren(lineObjects, true);
        Assert.Equal(lines.Length, lineObjects.Count);
        var remainingLineNames = new List<RectTransform>();
        foreach (var section in levelObject.Transform.Children)
            remainingLineNames.AddRange(section.Children.Where(c => c.GameObject.Name.Contains("line")));
        Assert.Equal(lines.Length, remainingLineNames.Count);

        // The first section's deck is dealt, each entry named as its board piece.
        Assert.All(world.DeckPieces, d =>
        {
            var board = world.BoardPieces.Single(b => b.piece.index == d.deckPiece.index);
            Assert.Equal(((PieceView)board.view.value).GameObject.Name, d.deckPiece.name);
            Assert.True(d.isSelectable && d.isInputHandler && d.hasDraggable && d.hasScrollItem && d.hasScrollIndexPreffered);
        });

        var progress = world.Level.levelProgress;
        Assert.Equal(desc.SectionsCount, progress.sectionsCount);
        Assert.Equal(world.BoardPieces.Length, progress.piecesCount.Sum());
        Assert.Equal(0, world.Level.levelSectionIndex.value);
        Assert.False(C.Services.ScreenService.IsLoadingShowing());
        Assert.Contains(world.Frame.Events(), e => e.Name == "start_level" && e.Params.GetProperty("difficulty").GetInt32() == difficulty);
    }

    /// <summary>
    /// By number: 100x300 scales to 60x180, and as the height passes 120 both sides come out as
    /// 120, so the width is not limited on its own. 50x40 scales to 30x24 and is raised to 40x40;
    /// 150x150 gives 90x90, within both limits.
    /// </summary>
    [Theory]
    [InlineData(100, 300, 120, 120)]
    [InlineData(50, 40, 40, 40)]
    [InlineData(150, 150, 90, 90)]
    public void DeckItemSizeIsSixTenthsOfTheImageWithinTheItemSizeAndMinimum(float w, float h, float ew, float eh)
    {
        var config = new ScriptableGameConfig.ScrollConfig { itemSize = new(120, 120), minimumItemSize = new(40, 40) };
        Assert.Equal(new Vector2(ew, eh), LevelController.PreferredDeckSize(new Vector2(w, h), config));
    }

    [Fact]
    public void EveryDeckPieceTakesThePressOverItsWholeSlot()
    {
        using var world = new LevelWorld();
        world.UntilPlaying();
        var slot = C.Config.gameScrollConfig.itemSize;
        // The snowman's deck holds pieces larger than a slot (the ground, 2000 units wide) and smaller ones.
        Assert.Contains(world.DeckPieces, d => d.view.value.GameObject.GetComponent<Image>()!.Transform.Rect.Width * 0.6f > slot.X);
        Assert.All(world.DeckPieces, d =>
        {
            var copy = d.view.value.GameObject;
            // Single throws unless the copy has exactly one such child, whose size must equal the
            // slot's whatever the size of the image.
            var space = copy.Transform.Children.Single(c => c.GameObject.Name == LevelController.ClickableSpaceName);
            Assert.Equal(slot, space.Rect.Size);
            Assert.Equal(Vector2.Zero, space.AnchoredPosition);
            Assert.True(space.GameObject.GetComponent<Image>()!.RaycastTarget, copy.Name);
        });
    }
}
