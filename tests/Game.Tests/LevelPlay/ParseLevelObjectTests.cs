/*
 * Feeds small hand-built object trees to LevelLogicTools.ParseLevelObject and checks its count and
 * its out lists. Img makes a child with an image, Node one without, and Desc supplies the level
 * kind and the matched names. Child names and their order matter, since ids, sections and roles
 * are read from them.
 */
namespace PicturePuzzle.Game.Tests.LevelPlay;

/// <summary>The walk over a level object's tree: what it reads from the engine objects and from the descriptor.</summary>
public sealed class ParseLevelObjectTests
{
    private static GameObject Img(string name) => new GameObject(name).With(new Image());
    private static GameObject Node(string name, params GameObject[] children) => new GameObject(name).Children(children);

    /// <summary>
    /// The flag picks a challenge descriptor or a regular one. The static host is replaced before
    /// Init and SetMatchedPiece run, so they work against the test host and not one left by another
    /// test.
    /// </summary>
    private static ProgressService.BaseLevelDesc Desc(bool isV2, params string[] matched)
    {
        ProgressService.BaseLevelDesc desc = isV2 ? new ProgressService.ChallengeLevelDesc("chl", 1) : new ProgressService.LevelDesc("reg", 1);
        GameHost.Current = new TestGameHost(Path.GetTempPath());
        desc.Init(1);
        foreach (var name in matched) desc.SetMatchedPiece(name);
        return desc;
    }

    [Fact]
    public void OnlyChildrenWithAnImageArePiecesAndLayersAndLinesAreSwitchedOn()
    {
        // The layer and the line start switched off, so finding them on afterwards proves that the
        // walk did it.
        var layer = new LayeredImageLayer { Visible = false };
        var line = Img("4_line_h").Active(false);
        var level = Node("Level", Img("background"),
            Node("Section 1", Img("1_base ").With(layer), Node("2_label"), line, Img("5 animation root")),
            Node("section_final", Img("9_line")));

        var count = LevelLogicTools.ParseLevelObject(level, false, Desc(true, "1_base "),
            out var background, out var sections, out var effects, out var lines, out var pieces);

        Assert.Equal(1, count);
        Assert.Equal("background", background!.Name);
        var piece = Assert.Single(pieces);
        Assert.Equal(("1_base ", 1, true), (piece.Name, piece.layerId, piece.IsMatched));
        Assert.True(layer.Visible);
        Assert.True(line.ActiveSelf);
        // Id 4 comes from the name "4_line_h", and index 2 matches the line's place in its
        // section, after the base and the label.
        Assert.Equal((4, 2), (Assert.Single(lines).id, lines[0].gameObjects.IndexOf(line)));
        // In the final section "9_line" becomes an effect with layer -1 instead of a line, and
        // that section adds nothing to the count of 1.
        Assert.Equal(new[] { ("5 animation root_1", 5, EEffectModeInfo.AnimationRoot), ("9_line", -1, EEffectModeInfo.None) },
            effects.Select(e => (e.Name, e.layerId, e.mode)));
        Assert.Equal(new[] { false, true }, sections.Select(s => s.isFinal));
        Assert.False(level.Transform.GetChild(2).GameObject.ActiveSelf);
    }

    /// <summary>
    /// For a regular level the lines get ids 0 and 1 although both names start with 1. For a
    /// challenge level both resolve to id 1 and share one record. Merging puts each piece in
    /// section 0 and gives a count of 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 3, new[] { 0, 1, 2 }, new[] { 0, 1 })]
    [InlineData(true, false, 3, new[] { 0, 1, 2 }, new[] { 1 })]
    [InlineData(true, true, 1, new[] { 0, 0, 0 }, new[] { 1 })]
    public void SectionIndicesLineIdsAndCountsFollowTheLevelKind(bool isV2, bool merged, int expectedCount, int[] pieceSections, int[] lineIds)
    {
        var level = Node("Level",
            Node("section_a", Img("1_a"), Img("1_line")),
            Node("section_b", Img("2_b"), Img("1_line_m")),
            Node("section_c", Img("3_c")));

        var count = LevelLogicTools.ParseLevelObject(level, merged, Desc(isV2), out var background, out _, out _, out var lines, out var pieces);

        Assert.Null(background);
        Assert.Equal(expectedCount, count);
        Assert.Equal(pieceSections, pieces.Select(p => p.sectionIndex));
        Assert.Equal(lineIds, lines.Select(l => l.id));
    }

    [Fact]
    public void ALevelObjectWithoutSectionsGivesEmptyRecords()
    {
        // "notes" is not taken for a section, so the count is 0, while the background is still
        // found.
        var count = LevelLogicTools.ParseLevelObject(Node("Level", Img("background"), Node("notes")), false, Desc(true),
            out var background, out var sections, out var effects, out var lines, out var pieces);

        Assert.Equal(0, count);
        Assert.NotNull(background);
        Assert.Empty(sections);
        Assert.Empty(effects);
        Assert.Empty(lines);
        Assert.Empty(pieces);
    }
}
