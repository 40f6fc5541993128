/// <summary>
/// Checks how a line gets its difficulty and which of its variant objects is then shown.
/// CalculateDifficultyFromMix spreads a percentage mix over the lines of each section as preferred
/// difficulties, while challenge settings can force one instead. GetObjectAvailableDifficulty
/// combines both with the level's difficulty to pick a slot. The first class tests the mix and the
/// slot choice on hand-built lines; the second reads settings from level descriptions made in a
/// game world. In both, -1 means that nothing was assigned.
/// </summary>
public sealed class LineDifficultyTests
{
    /// <summary>
    /// The position in slots decides the difficulty and a dash leaves that slot empty; the letters
    /// are there for the reader. "e-h" fills slots 0 and 2.
    /// </summary>
    private static LineInfo Line(int id, int section, string slots)
    {
        var line = new LineInfo(id, section, section);
        for (var d = 0; d < slots.Length; d++)
            if (slots[d] != '-') line.AddObject(d, new GameObject(id + "_line_" + d));
        return line;
    }

    private static int[] Preferred(IEnumerable<LineInfo> lines) => lines.Select(l => l.PreferredDifficulty).ToArray();

    // Mixes of difficulty 0, 1 and 2 with their easy/medium/hard counts over one section.
    [Theory]
    [InlineData(new[] { 100, 0, 0 }, 4, 4, 0, 0)]
    [InlineData(new[] { 20, 80, 0 }, 5, 1, 4, 0)]
    [InlineData(new[] { 20, 80, 0 }, 2, 0, 1, 1)]
    [InlineData(new[] { 0, 50, 50 }, 3, 0, 1, 2)]
    [InlineData(new[] { 50, 0, 50 }, 5, 2, 0, 3)]
    [InlineData(new[] { 50, 0, 50 }, 3, 2, 0, 1)]
    public void MixCountsGiveHardThenMediumThenEasy(int[] mix, int lines, int easy, int medium, int hard)
    {
        // Each line has the three variants, so no line falls through to another slot and the
        // counts show the mix alone.
        var section = Enumerable.Range(0, lines).Select(i => Line(i, 0, "emh")).ToList();

        LevelLogicTools.CalculateDifficultyFromMix(section, 1, mix, new SeededLevelRandom(3));

        var preferred = Preferred(section);
        // The random source decides which line gets which difficulty, so the counts are compared
        // and not the order. The rows fit an easy share rounded to nearest with halves to even, a
        // medium share rounded down, and hard taking the rest: {20, 80, 0} over 2 lines gives 0.4
        // to 0 easy, 1.6 to 1 medium and 1 hard.
        Assert.Equal((easy, medium, hard), (preferred.Count(p => p == 0), preferred.Count(p => p == 1), preferred.Count(p => p == 2)));
    }

    /// <summary>
    /// When the easy and medium counts both come to zero, the hard share is not handed out either.
    /// {0, 40, 60} over 2 lines gives 0.8 medium, which drops to 0, so both lines stay at -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20, 80, 0 }, 1)]
    [InlineData(new[] { 0, 0, 100 }, 3)]
    [InlineData(new[] { 0, 40, 60 }, 2)]
    public void ASectionWithNoEasyOrMediumShareStaysUnassigned(int[] mix, int lines)
    {
        var section = Enumerable.Range(0, lines).Select(i => Line(i, 0, "emh")).ToList();

        LevelLogicTools.CalculateDifficultyFromMix(section, 1, mix, new SeededLevelRandom(1));

        Assert.All(section, l => Assert.Equal(-1, l.PreferredDifficulty));
    }

    [Fact]
    public void LinesWithoutTheVariantFallThroughAndSectionsCountApart()
    {
        var lines = new List<LineInfo> { Line(1, 0, "e--"), Line(2, 0, "--h"), Line(3, 1, "em-"), Line(4, 1, "emh"), Line(5, 2, "emh") };

        // {0, 50, 50}: section 0 asks 1 medium and 1 hard, section 1 the same, section 2 (one line) stays unassigned.
        LevelLogicTools.CalculateDifficultyFromMix(lines, 3, new[] { 0, 50, 50 }, new ScriptedLevelRandom());

        Assert.Equal(new[] { 0, 2, 1, 2, -1 }, Preferred(lines));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new int[0])]
    [InlineData(new[] { -40, 300 })]
    public void ABrokenMixFromSettingsNeverFails(int[]? mix)
    {
        var lines = new List<LineInfo> { Line(1, 0, "emh"), Line(2, 0, "emh") };

        LevelLogicTools.CalculateDifficultyFromMix(lines, 1, mix, new SeededLevelRandom(5));

        // A null, empty, short or out-of-range mix may leave lines unassigned or give them any
        // real slot; the exact result is left open.
        Assert.All(lines, l => Assert.InRange(l.PreferredDifficulty, -1, 2));
    }

    // Variant choice at level difficulty 0, 1 and 2.
    [Theory]
    [InlineData("emh", -1, -1, 0, 0)]
    [InlineData("emh", -1, -1, 1, 1)]
    [InlineData("emh", -1, -1, 2, 2)]
    [InlineData("e-h", 2, -1, 1, 0)]
    [InlineData("e-h", 2, -1, 2, 2)]
    [InlineData("em-", 2, -1, 2, 1)]
    [InlineData("emh", 0, -1, 2, 0)]
    [InlineData("emh", 1, -1, 0, 0)]
    [InlineData("-m-", -1, -1, 0, 0)]
    [InlineData("emh", -1, 2, 0, 2)]
    [InlineData("e--", 0, 2, 2, 2)]
    [InlineData("emh", -1, -1, 7, 2)]
    [InlineData("emh", -1, -1, -3, 0)]
    public void TheVariantStepsDownFromThePreferredSlotUnlessForced(string slots, int preferred, int forced, int levelDifficulty, int chosen)
    {
        var line = Line(1, 0, slots);
        line.SetPreferredDifficulty(preferred);
        line.SetForceDifficulty(forced);

        // Unforced, the search starts at the lower of the preferred and the level difficulty, the
        // latter held to 0 to 2, and steps down over empty slots. "e-h" with preferred 2 at level
        // 1 starts at slot 1, finds it empty and takes 0. A preferred value of -1 sets no cap, and
        // a forced value overrides both.
        var obj = line.GetObjectAvailableDifficulty(levelDifficulty, out var slot);

        Assert.Equal(chosen, slot);
        // For "-m-" at level 0 and "e--" forced to 2 the slot is empty, so both sides are null and
        // still count as the same.
        Assert.Same(line.gameObjects[slot], obj);
    }

    /// <summary>
    /// A forced slot does not step down to the easy object; callers must expect null together with
    /// slot 2.
    /// </summary>
    [Fact]
    public void AForcedSlotThatIsEmptyGivesNoObject()
    {
        var line = Line(1, 0, "e--");
        line.SetForceDifficulty(2);

        Assert.Null(line.GetObjectAvailableDifficulty(2, out var slot));
        Assert.Equal(2, slot);
    }

    [Fact]
    public void OtherObjectsAreEveryFilledSlotButTheChosenOne()
    {
        var line = Line(1, 0, "e-h");

        Assert.Equal(new[] { "1_line_0", "1_line_2" }, line.GetAllObjects().Select(o => o.Name));
        Assert.Equal(new[] { "1_line_2" }, line.GetOtherObjects(line.gameObjects[0]).Select(o => o.Name));
    }
}

public sealed class ChallengeLineSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own world,
    /// disposed after it.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ChallengeListsForceDifficultiesAndXRayHardListFirst()
    {
        var config = new ScriptableGameConfig();
        var desc = TestPieces.Challenge(config, _world.NewProgress(config), 4, xray: new[] { 3 }, hard: new[] { 1, 2 }, medium: new[] { 2, 3 }, easy: new[] { 3, 4 });
        var lines = Enumerable.Range(1, 5).Select(id => new LineInfo(id, 0, 0)).ToList();

        LevelLogicTools.UpdateAbilitySettings(lines, desc);
        LevelLogicTools.UpdateDifficultyFromSettings(lines, desc);

        Assert.Equal(new[] { 2, 2, 1, 0, -1 }, lines.Select(l => l.ForceDifficulty));
        Assert.Equal(new[] { false, false, true, false, false }, lines.Select(l => l.IsAbilityXRay));
    }

    [Fact]
    public void ClassicLevelsIgnoreChallengeLineSettings()
    {
        var desc = _world.NewProgress().LevelDescs[0];
        var lines = new List<LineInfo> { new(1, 0, 0) };

        LevelLogicTools.UpdateAbilitySettings(lines, desc);
        LevelLogicTools.UpdateDifficultyFromSettings(lines, desc);

        Assert.Equal((-1, false), (lines[0].ForceDifficulty, lines[0].IsAbilityXRay));
    }

    /// <summary>
    /// The result is the highest index with a share above zero, however small the others are: {20,
    /// 80, 0} gives 1. A mix shorter than three entries is accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 50, 50 }, 2)]
    [InlineData(new[] { 20, 80, 0 }, 1)]
    [InlineData(new[] { 100, 0, 0 }, 0)]
    [InlineData(new[] { 100 }, 0)]
    public void AChallengePlaysAtTheHardestDifficultyOfItsMix(int[] mix, int difficulty)
    {
        var config = new ScriptableGameConfig();
        var desc = TestPieces.Challenge(config, _world.NewProgress(config), 4, mix: mix);

        Assert.Equal(difficulty, LevelLogicTools.CalculateDifficultyByBixedPieces(desc));
    }
}
