/// <summary>
/// Checks how LevelObjectRecords turns a tree of named game objects into a background and lists of
/// sections, pieces, lines and effects. Node builds the tree, and Read drives the records in a
/// fixed order: ReadLevelChild for a child of the level, ReadSectionChild for what lies inside a
/// section, EndSection after it, and Finish once at the end. The tests then compare the lists with
/// the names, the child order and the isV2 and merged flags.
/// </summary>
public sealed class LevelObjectRecordsTests
{
    private static GameObject Node(string name, params GameObject[] children) => new GameObject(name).Children(children);

    /// <summary>Walks a level object as the reader does; children named with "noimg" carry no image.</summary>
    private static LevelObjectRecords Read(GameObject level, bool isV2, bool merged = false, List<string>? log = null, params string[] matched)
    {
        var records = new LevelObjectRecords(isV2, merged, name => matched.Contains(name));
        // Both loops walk a copy of the child list, so a change to the hierarchy while a child is
        // read cannot break the enumeration.
        foreach (var child in level.Transform.Children.Select(c => c.GameObject).ToList())
        {
            var kind = records.ReadLevelChild(child);
            // Children of other kinds, such as the background, are not descended into and open no
            // section, so EndSection is not called for them.
            if (kind is not (ELevelChildKind.Section or ELevelChildKind.FinalSection)) continue;
            foreach (var sectionChild in child.Transform.Children.Select(c => c.GameObject).ToList())
                records.ReadSectionChild(sectionChild, !sectionChild.Name.Contains("noimg"));
            records.EndSection();
        }
        // The log goes to Finish alone, so the "Add hide" lines that a test sees are written
        // there, after the last section.
        records.Finish(log == null ? null : log.Add);
        return records;
    }

    [Fact]
    public void SectionsPiecesLinesAndEffectsAreReadInChildOrder()
    {
        var background = Node("Background");
        var hidden = Node("3_shutter").Active(false);
        var final = Node("section_final", Node("12_line"), Node("rays"));
        var level = Node("Level", background,
            Node("section_1", Node("1_base"), Node("1_line"), Node("1_line_h"), Node("effect_snow"), Node("label noimg")),
            Node("notes"),
            Node("section_2", Node("2_head_m"), Node("2_line"), Node("3_particles"), hidden),
            final);

        var r = Read(level, isV2: true, matched: "2_head_m");

        // Indexes follow the order of sections, not their names: "section_1" gets 0 and
        // "section_2" gets 1, with "notes" between them taking no number. The final section gets
        // index 2 but is left out of SectionsCount.
        Assert.Same(background, r.Background);
        Assert.Equal(2, r.SectionsCount);
        Assert.Equal(new[] { (0, false), (1, false), (2, true) }, r.Sections.Select(s => (s.sectionIndex, s.isFinal)));
        Assert.False(final.ActiveSelf);
        Assert.Equal(new[] { ("1_base", 0, 1, 0, false), ("2_head_m", 1, 2, 1, true), ("3_shutter", 1, 3, 0, false) },
            r.Pieces.Select(p => (p.Name, p.sectionIndex, p.layerId, p.difficulty, p.IsMatched)));
        Assert.True(r.Pieces[2].IsDisabled);
        // Inside the final section even "12_line" becomes an effect, and its number is dropped,
        // giving layer -1. In an ordinary section "3_particles" keeps layer 3.
        Assert.Equal(new[] { ("effect_snow", 0, -1), ("3_particles", 1, 3), ("12_line", 2, -1), ("rays", 2, -1) },
            r.Effects.Select(e => (e.Name, e.sectionIndex, e.layerId)));
        Assert.All(r.Effects, e => Assert.True(e.isFinal && e.mode == EEffectModeInfo.None));
        Assert.Equal(new[] { (1, 0), (2, 1) }, r.Lines.Select(l => (l.id, l.section)));
        // "1_line" fills slot 0 and "1_line_h" slot 2; with no "_m" child the middle slot stays
        // null.
        Assert.Equal(new[] { true, false, true }, r.Lines[0].gameObjects.Select(o => o != null));
    }

    /// <summary>
    /// The number in the name ties variants together across sections: "7_line_m" sits in section 2
    /// but lands in slot 1 of the record that "7_line" opened in section 0.
    /// </summary>
    [Fact]
    public void AV2LineVariantJoinsTheRecordOfItsFirstSection()
    {
        var easy = Node("7_line");
        var medium = Node("7_line_m");
        var level = Node("Level", Node("section_0", easy), Node("section_1"), Node("section_2", medium));

        var line = Assert.Single(Read(level, isV2: true).Lines);

        Assert.Equal((7, 0, 0), (line.id, line.section, line.sectionFromPrefab));
        Assert.Same(easy, line.gameObjects[0]);
        Assert.Same(medium, line.gameObjects[1]);
        Assert.Null(line.gameObjects[2]);
    }

    /// <summary>
    /// Without V2 the name's number and suffix are ignored: "4_line" and "5_line_h" both take the
    /// section index 1 as id and fill slot 0. The inactive "4_line" also comes out active.
    /// </summary>
    [Fact]
    public void AnOlderLevelMakesOneLineRecordPerLineChild()
    {
        var level = Node("Level", Node("section_0"), Node("section_1", Node("4_line").Active(false), Node("5_line_h")));

        var lines = Read(level, isV2: false).Lines;

        Assert.Equal(new[] { (1, 1, 1), (1, 1, 1) }, lines.Select(l => (l.id, l.section, l.sectionFromPrefab)));
        Assert.All(lines, l => Assert.NotNull(l.gameObjects[0]));
        Assert.All(lines, l => Assert.True(l.gameObjects[0]!.ActiveSelf));
    }

    /// <summary>
    /// The counter in the new names runs across sections, and a root without a number gets layer -1
    /// and adds no hide entry. "12_sails" is read in section 0, before root 12 turns up in section
    /// 1, so hiding has to wait until the sections are read. "4 animation" is no root and keeps its
    /// name, yet it still hides layer 4.
    /// </summary>
    [Fact]
    public void AnimationRootsAreRenamedAndHideTheirPieces()
    {
        var first = Node("Animation Root");
        var second = Node("12 animation root");
        var log = new List<string>();
        var level = Node("Level", Node("section_0", first, Node("12_sails")), Node("section_1", second, Node("4 animation"), Node("4_arm")));

        var r = Read(level, isV2: true, log: log);

        Assert.Equal(("animation root_1", "12 animation root_2"), (first.Name, second.Name));
        Assert.Equal(new[] { ("animation root_1", -1, EEffectModeInfo.AnimationRoot), ("12 animation root_2", 12, EEffectModeInfo.AnimationRoot), ("4 animation", 4, EEffectModeInfo.None) },
            r.Effects.Select(e => (e.Name, e.layerId, e.mode)));
        Assert.All(r.Pieces, p => Assert.True(p.IsDisabled));
        Assert.Equal(new[] { "Add hide: 12", "Add hide: 4" }, log);
    }

    [Fact]
    public void AnOlderLevelKeepsTheHideListUnapplied()
    {
        var level = Node("Level", Node("section_0", Node("12 animation root"), Node("12_sails")));

        Assert.False(Assert.Single(Read(level, isV2: false).Pieces).IsDisabled);
    }

    /// <summary>
    /// Merging folds the final section into index 0 as well, while sectionFromPrefab still tells
    /// the lines of the two sections apart.
    /// </summary>
    [Fact]
    public void MergedSectionsShareIndexZeroButKeepTheirOrdinals()
    {
        var level = Node("Level", Node("section_0", Node("1_a"), Node("1_line")), Node("section_1", Node("2_b"), Node("2_line")),
            Node("section_final", Node("effect_end")));

        var r = Read(level, isV2: true, merged: true);

        Assert.Equal(1, r.SectionsCount);
        Assert.All(r.Sections, s => Assert.Equal(0, s.sectionIndex));
        Assert.All(r.Pieces, p => Assert.Equal(0, p.sectionIndex));
        Assert.Equal(new[] { 0, 1 }, r.Lines.Select(l => l.sectionFromPrefab));
    }

    [Fact]
    public void AnEmptyLevelObjectGivesNothing()
    {
        var r = Read(Node("Level", Node("notes")), isV2: true);

        Assert.Null(r.Background);
        Assert.Equal(0, r.SectionsCount);
        Assert.Empty(r.Sections);
        Assert.Empty(r.Pieces);
    }
}
