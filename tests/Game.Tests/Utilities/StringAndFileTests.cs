/// <summary>
/// Pins the text rules for names, versions, clocks and angles, then the reading and writing of text
/// files in the persistent folder. The first class calls pure helpers with tables of input and
/// result. The second works inside a GameWorld, which also collects the events that a failed write
/// raises.
/// </summary>
public sealed class NameAndVersionRules
{
    /// <summary>
    /// Spaces and the listed punctuation are dropped and no underscore is put in; the plus sign
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("Watch Ad", "watchad")]
    [InlineData("Get +1", "get+1")]
    [InlineData("No Thanks!", "nothanks")]
    [InlineData("!?.,", "")]
    public void AnalyticsFormOfAButtonName(string input, string expected) =>
        Assert.Equal(expected, input.ToLowercaseUnderscoreWithoutPuntuation());

    /// <summary>
    /// Digits before the first underscore or colon are joined, so "a1b2:7" gives 12. No digits
    /// there, or a number too large for an int, gives -1.
    /// </summary>
    [Theory]
    [InlineData("12_m", 12)]
    [InlineData("12:5", 12)]
    [InlineData("a1b2:7", 12)]
    [InlineData("_12", -1)]
    [InlineData("x", -1)]
    [InlineData("", -1)]
    [InlineData("99999999999_line", -1)]
    public void LayerIdOfAName(string name, int expected) => Assert.Equal(expected, name.GetNumberFromString());

    /// <summary>
    /// The match is case-sensitive, and m wins over h wherever both occur.
    /// </summary>
    [Theory]
    [InlineData("3_m", 1)]
    [InlineData("3_h", 2)]
    [InlineData("3", 0)]
    [InlineData("3_mh", 1)]
    [InlineData("4_h_m", 1)]
    [InlineData("4_M", 0)]
    public void DifficultyOfAName(string name, int expected) => Assert.Equal(expected, name.GetDifficulty());

    /// <summary>
    /// Parts compare as numbers, so 10 is above 9. Missing and non-numeric parts count as 0, and
    /// null ranks below "1".
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.2.9", 1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.0.0", "1", 0)]
    [InlineData("1.x", "1.0", 0)]
    [InlineData("1.2.3", "1.3", -1)]
    [InlineData("2", "", 1)]
    [InlineData(null, "1", -1)]
    public void VersionsCompareAntisymmetrically(string? a, string? b, int expected)
    {
        Assert.Equal(expected, StringExt.CompareVersions(a, b));
        Assert.Equal(-expected, StringExt.CompareVersions(b, a));
    }

    /// <summary>
    /// Minutes run past 59 instead of turning into hours, and the sign is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(600, "10:00")]
    [InlineData(3600, "60:00")]
    [InlineData(3661, "61:01")]
    [InlineData(-61, "01:01")]
    public void ClockText(int seconds, string expected) => Assert.Equal(expected, seconds.ToTime());

    /// <summary>
    /// Angles run from 0 up to 360, so up-left is 315 and not -45.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 90)]
    [InlineData(0, -1, 180)]
    [InlineData(-1, 0, 270)]
    [InlineData(-1, 1, 315)]
    public void AngleClockwiseFromUp(float x, float y, float expected) =>
        Assert.Equal(expected, new Vector2(x, y).Angle(), 3);

    [Fact]
    public void UnderscoreCase()
    {
        Assert.Equal("play_button", "PlayButton".ToUnderscoreCase());
        // Every capital after the first gets an underscore, so acronyms are split into letters.
        Assert.Equal("h_t_t_p_server", "HTTPServer".ToUnderscoreCase());
    }
}

public sealed class TextFilesStayInThePersistentFolder : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void WriteReplacesAndReadGivesTheText()
    {
        FileUtils.WriteToFile("lvl_reg_00001", "{\"a\":1}");
        // Writing empty text over longer text shows that nothing of the old content remains.
        FileUtils.WriteToFile("lvl_reg_00001", "");
        Assert.Equal("", FileUtils.ReadFromFile("lvl_reg_00001"));
        Assert.Null(FileUtils.ReadFromFile("missing"));
        Assert.DoesNotContain(_world.Events(), e => e.Name.EndsWith("file_error", StringComparison.Ordinal));
    }

    [Fact]
    public void AWriteIntoAMissingFolderIsOneEventAndCreatesNothing()
    {
        FileUtils.WriteToFile("no/such/lvl", "x");
        // The failure reaches the caller as no exception, just this event with the name as it was
        // passed in.
        var e = Assert.Single(_world.Events(), e => e.Name == "write_file_error");
        Assert.Equal("no/such/lvl", e.Params.GetProperty("file_name").GetString());
        Assert.False(Directory.Exists(_world.PathOf("no")));
    }

    /// <summary>
    /// One name climbs out with dots, the other is a rooted path, which Path.Combine would take in
    /// place of the folder. Both calls throw instead of raising an event.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    public void NamesThatLeaveTheFolderAreRefused(string name)
    {
        Assert.Throws<ArgumentException>(() => FileUtils.WriteToFile(name, "x"));
        Assert.Throws<ArgumentException>(() => FileUtils.ReadFromFile(name));
    }
}
