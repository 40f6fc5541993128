/// <summary>
/// Pins down how the names of level objects are read: the layer number, the difficulty and the kind
/// of child each name stands for. Each theory calls one static method of LevelObjectNames with
/// sample names, chosen so that rules compete and their order shows.
/// </summary>
public sealed class LevelObjectNameTests
{
    /// <summary>
    /// Letters among the digits are skipped, so "a1b2:x" gives 12. The result is -1 when no digit
    /// stands before the separator, as in "line_3", and also for null, empty text or a number too
    /// large for an int.
    /// </summary>
    [Theory]
    [InlineData("12_line_h", 12)]
    [InlineData("a1b2:x", 12)]
    [InlineData("12:5", 12)]
    [InlineData("5 animation root_1", 5)]
    [InlineData("line_3", -1)]
    [InlineData("_12", -1)]
    [InlineData("line", -1)]
    [InlineData("7", 7)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    [InlineData("99999999999_line", -1)]
    public void LayerIdIsTheDigitsBeforeTheFirstSeparator(string? name, int layerId) =>
        Assert.Equal(layerId, LevelObjectNames.GetNumberFromString(name));

    /// <summary>
    /// In "4_h_m" medium wins although the h comes first. Case matters here: "4_M" counts as no
    /// suffix and gives 0.
    /// </summary>
    [Theory]
    [InlineData("3_m", 1)]
    [InlineData("3_h", 2)]
    [InlineData("3", 0)]
    [InlineData("3_mh", 1)]
    [InlineData("4_h_m", 1)]
    [InlineData("4_M", 0)]
    [InlineData("7_line_h", 2)]
    public void DifficultyComesFromTheSuffixAndMediumWins(string name, int difficulty) =>
        Assert.Equal(difficulty, LevelObjectNames.GetDifficulty(name));

    /// <summary>
    /// Outer spaces and case are ignored. "background" and "section_final" must match in full, so
    /// "section_final_2" is an ordinary section.
    /// </summary>
    [Theory]
    [InlineData(" Background ", ELevelChildKind.Background)]
    [InlineData("background_old", ELevelChildKind.Ignored)]
    [InlineData("section_1", ELevelChildKind.Section)]
    [InlineData("Section_Final", ELevelChildKind.FinalSection)]
    [InlineData("section_final_2", ELevelChildKind.Section)]
    [InlineData("effector_root", ELevelChildKind.Ignored)]
    public void LevelChildrenAreReadByTheirName(string name, ELevelChildKind kind) =>
        Assert.Equal(kind, LevelObjectNames.ClassifyLevelChild(name));

    /// <summary>
    /// Inside the final section even "12_line" is an effect. Elsewhere effect beats line, and line
    /// beats particle. The two "4_head" rows differ only in the image, without which a plain name
    /// is ignored.
    /// </summary>
    [Theory]
    [InlineData("effect_sun", false, true, ESectionChildKind.Effect)]
    [InlineData("12_line", true, false, ESectionChildKind.Effect)]
    [InlineData("12_line_effect", false, false, ESectionChildKind.Effect)]
    [InlineData("7_Line_m", false, false, ESectionChildKind.Line)]
    [InlineData("3_particles", false, true, ESectionChildKind.Particle)]
    [InlineData("particle_line", false, true, ESectionChildKind.Line)]
    [InlineData("2 animation", false, true, ESectionChildKind.Animation)]
    [InlineData("5 Animation Root", false, true, ESectionChildKind.AnimationRoot)]
    [InlineData("old_section_final", false, true, ESectionChildKind.SectionFinalEffect)]
    [InlineData("4_head", false, true, ESectionChildKind.Piece)]
    [InlineData("4_head", false, false, ESectionChildKind.Ignored)]
    public void SectionChildrenTakeTheFirstRuleThatMatches(string name, bool inFinalSection, bool hasImage, ESectionChildKind kind) =>
        Assert.Equal(kind, LevelObjectNames.ClassifySectionChild(name, inFinalSection, hasImage));
}
