/// <summary>
/// Checks how the level lists are built and ordered from the configuration, how passing a level
/// moves the next one along the menu, and how a level's own file is read and written. A run builds
/// its lists in NewProgress, so the configuration is changed before that call unless the test is
/// about ordering the challenges again. The file tests put their text in the folder before the run
/// starts, because level files are read then. After that they compare the level in memory with what
/// is on disk.
/// </summary>
public sealed class LevelListsFollowTheConfigurationTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheDefaultConfigurationGivesTheShippedListsAndMenuOrder()
    {
        var progress = _world.NewProgress();

        Assert.Equal(470, progress.LevelDescs.Count);
        Assert.Equal(50, progress.LevelChallengeDescs.Count);
        // Numbers 201 to 250 are challenges and are left out of the classic list, so the 470
        // classic levels cover the numbers up to 520.
        Assert.Equal(Enumerable.Range(201, 50), progress.LevelChallengeDescs.Select(d => d.number));
        Assert.Equal(new[] { "reg_00008", "reg_00020", "reg_00043", "reg_00010" }, progress.LevelDescs.Take(4).Select(d => d.Id));
        var first = progress.LevelDescs.Single(d => d.Id == "reg_00001");
        // Menu numbers count from 1 and list positions from 0, so menu number 27 stands at index
        // 26 and reg_00002 follows it at index 27.
        Assert.Equal(27, first.MenuNumber);
        Assert.Equal("reg_00002", progress.LevelDescs[27].Id);
        Assert.Equal(Enumerable.Range(1, 470), progress.LevelDescs.Select(d => d.MenuNumber));
        // Challenges have no menu number at the start. SortChallangeDescs gives them one, as the
        // ordering test shows.
        Assert.All(progress.LevelChallengeDescs, d => Assert.Equal(0, d.MenuNumber));
    }

    [Fact]
    public void WithChallengesOffEveryNumberIsClassic()
    {
        var config = new ScriptableGameConfig();
        // Switching challenges off returns their 50 numbers to the classic list: 470 + 50 = 520.
        config.challengeConfig.enabled = false;
        var progress = _world.NewProgress(config);

        Assert.Equal(520, progress.LevelDescs.Count);
        Assert.Empty(progress.LevelChallengeDescs);
    }

    [Fact]
    public void ChallengeOrderFollowsTheSettingsAndAnIdItCannotFindFailsItLeavingTheListAsItWas()
    {
        var config = new ScriptableGameConfig();
        var progress = _world.NewProgress(config);
        List<KeyValuePair<string, ChallengeInfo>> Settings(IEnumerable<int> numbers) =>
            numbers.Select(n => new KeyValuePair<string, ChallengeInfo>($"lvl_reg_{n:00000}", new ChallengeInfo())).ToList();

        // The range gives 202 to 250 and is then reversed, so 250 comes first. Level 201 is not
        // named and drops out, which leaves 49.
        config.challengeConfig.levelsSettings = Settings(Enumerable.Range(202, 49).Reverse());
        progress.SortChallangeDescs();
        var ordered = progress.LevelChallengeDescs;
        Assert.Equal(49, ordered.Count);
        Assert.Equal("reg_00250", ordered[0].Id);
        Assert.Equal(Enumerable.Range(1, 49), ordered.Select(d => d.MenuNumber));

        // The dropped level is no longer in the list, so naming it again fails the ordering.
        foreach (var extra in new[] { 201, 9999 })
        {
            // The first id can be found and the second cannot, so the ordering fails part way
            // through. The checks below require the same list object with its old menu numbers, so
            // nothing may be changed before every id has been found.
            config.challengeConfig.levelsSettings = Settings(new[] { 203, extra });
            var error = Assert.Throws<KeyNotFoundException>(progress.SortChallangeDescs);
            Assert.Equal($"Can't find challenge level desc by id: lvl_reg_{extra:00000}", error.Message);
            Assert.Same(ordered, progress.LevelChallengeDescs);
            Assert.Equal(Enumerable.Range(1, 49), ordered.Select(d => d.MenuNumber));
        }
    }

    [Fact]
    public void PassingLevelsMovesTheNextLevelAlongTheMenu()
    {
        var progress = _world.NewProgress();
        var firstInMenu = progress.LevelDescs[0];
        Assert.Equal(0, progress.LastCompletedOrSkippedMenuNumber);
        Assert.True(firstInMenu.IsJustNext());
        Assert.True(progress.LevelDescs[1].IsLocked());

        Contexts.sharedInstance.game.ReplaceLevel(firstInMenu.LevelId, firstInMenu);
        firstInMenu.SetStarted();
        // The level is passed twice on purpose. Its own completedCount rises to 2, but the count
        // of unique levels and the last menu number stay at 1, so a replay does not unlock a
        // further level.
        firstInMenu.UpdateLevelsStates(false, true);
        firstInMenu.UpdateLevelsStates(false, true);

        Assert.Equal(2, firstInMenu.completedCount);
        Assert.True(firstInMenu.isCompleted && firstInMenu.isSkipped);
        Assert.Same(firstInMenu, progress.JustCompletedLevel);
        Assert.Equal(1, progress.LevelsCompletedCountUnique);
        Assert.Equal(1, progress.LastCompletedOrSkippedMenuNumber);
        Assert.Same(progress.LevelDescs[1], progress.JustNextLevel);

        // With this toggle on, even the last level in the menu is open, although only the first
        // has been passed.
        progress.Entities.TestUnlockLevelsEnt.ReplaceToggle(true, false);
        Assert.False(progress.LevelDescs[469].IsLocked());
    }
}

public sealed class PerLevelFilesTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A level's identity comes from the name of its file, not from the number and tag inside. If
    /// the content were believed, saving level 1 would overwrite level 42 or write to a path built
    /// from the tag.
    /// </summary>
    [Fact]
    public void AnEditedFileCannotWriteOutsideItsFolderOrOverAnotherLevel()
    {
        var other = "{\"isCompleted\":true,\"number\":42,\"tag\":\"reg\",\"startedCount\":3}";
        File.WriteAllText(_world.PathOf("lvl_reg_00042"), other);
        // Also carries values that need care on reading: isUnlocked ends up in isSkipped,
        // playTimeSeconds in duration, difficulty 7 is clamped to 2, the repeated and null pieces
        // are dropped, and the unknown member is passed over.
        File.WriteAllText(_world.PathOf("lvl_reg_00001"),
            "{\"number\":42,\"tag\":\"../escaped\",\"isUnlocked\":true,\"playTimeSeconds\":95,\"_difficulty\":7,\"_matchedPieces\":[\"a\",\"a\",null,\"b\"],\"fromANewerBuild\":{\"x\":1}}");

        var progress = _world.NewProgress();
        var level = progress.LevelDescs.Single(d => d.number == 1);
        level.SaveLevel();

        Assert.Equal("reg_00001", level.Id);
        Assert.True(level.isSkipped);
        Assert.Equal(95, level.duration);
        Assert.Equal(2, level.Difficulty);
        Assert.Equal(55, level.PiecesInDeck);
        Assert.Equal(new[] { "a", "b" }, level.MatchedPieces);
        Assert.Equal(other, File.ReadAllText(_world.PathOf("lvl_reg_00042")));
        Assert.Contains("\"number\":1,\"tag\":\"reg\"", File.ReadAllText(_world.PathOf("lvl_reg_00001")));
        // The search starts at the world's root, above the data folder, because a tag with "../"
        // would lead out of that folder.
        Assert.Empty(Directory.GetFileSystemEntries(_world.Root, "*escaped*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The whole text is compared, so renaming, adding or moving a field fails here. The first
    /// level in the menu is number 8, hence the file name.
    /// </summary>
    [Fact]
    public void TheFileHoldsTheTwelveFieldsInOrderAndReadsBack()
    {
        var progress = _world.NewProgress();
        var level = progress.LevelDescs[0];
        level.SetStarted();
        level.SetMatchedPiece("p1");
        level.SetBundleId("b7");
        level.SaveLevel();

        Assert.Equal(
            "{\"isCompleted\":false,\"number\":8,\"tag\":\"reg\",\"startedCount\":1,\"completedCount\":0,\"_matchedPieces\":[\"p1\"]," +
            "\"usedHintsCount\":0,\"isSkipped\":false,\"duration\":0,\"earnedHintsCount\":0,\"_difficulty\":0,\"_bundleId\":\"b7\"}",
            File.ReadAllText(_world.PathOf("lvl_reg_00008")));
    }

    /// <summary>
    /// The rows cover a text that is cut off, a valid array where an object belongs, a value of the
    /// wrong type, and a bare null. The last three are valid JSON, yet they are reported as
    /// json_error too.
    /// </summary>
    [Theory]
    [InlineData("{\"isCompleted\":")]
    [InlineData("[]")]
    [InlineData("{\"startedCount\":\"many\"}")]
    [InlineData("null")]
    public void AFileThatDoesNotParseIsKeptAsideAndTheLevelStartsFresh(string text)
    {
        File.WriteAllText(_world.PathOf("lvl_reg_00003"), text);

        var level = _world.NewProgress().LevelDescs.Single(d => d.number == 3);

        Assert.Equal(0, level.startedCount);
        Assert.False(File.Exists(_world.PathOf("lvl_reg_00003")));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_world.Folder, "lvl_reg_00003.bad-*"))));
        Assert.Contains(_world.Events(), e => e.Name == "read_file_error"
            && e.Params.GetProperty("file_name").GetString() == "lvl_reg_00003"
            && e.Params.GetProperty("reason").GetString() == "json_error");
    }

    [Fact]
    public void AFileThatCannotBeReadIsMovedAsideBeforeTheLevelIsSavedAgain()
    {
        // The link's target does not exist, so the name is present in the folder but opening it
        // fails.
        File.CreateSymbolicLink(_world.PathOf("lvl_reg_00005"), "/nonexistent/lvl_reg_00005");

        var level = _world.NewProgress().LevelDescs.Single(d => d.number == 5);
        level.SetStarted();
        level.SaveLevel();

        var aside = Assert.Single(Directory.GetFiles(_world.Folder, "lvl_reg_00005.bad-*"));
        // The moved entry still has its link target, so the link itself was renamed. The save that
        // follows can then create a readable file under the old name.
        Assert.Equal("/nonexistent/lvl_reg_00005", new FileInfo(aside).LinkTarget);
        Assert.Contains("\"startedCount\":1", File.ReadAllText(_world.PathOf("lvl_reg_00005")));
        Assert.Contains(_world.Events(), e => e.Name == "read_file_error" && e.Params.GetProperty("file_name").GetString() == "lvl_reg_00005");
    }

    /// <summary>
    /// The accepted form is the lvl_ prefix, a tag and exactly five digits. Six digits, a letter
    /// among the digits, a path in the tag or a missing prefix give null, so no path is ever built
    /// from such an id.
    /// </summary>
    [Theory]
    [InlineData("lvl_reg_00001", true)]
    [InlineData("lvl_reg_123456", false)]
    [InlineData("lvl_../x_00001", false)]
    [InlineData("lvl_reg_0000a", false)]
    [InlineData("reg_00001", false)]
    public void OnlyLevelIdsOfTheirFormNameAFile(string levelId, bool named)
    {
        Assert.Equal(named, LevelFiles.PathOf(levelId) != null);
    }
}
