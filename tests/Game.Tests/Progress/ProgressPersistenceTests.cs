/*
 * Checks what a run finds on disk after a restart: saved values, the backup when the main file is
 * damaged, the bookkeeping done at launch, and counts outside their range. Most tests save in one
 * run, call Restart, change the folder, the clock or the app version, and then start a new run
 * with NewProgress, since loading and recovery happen in that call. Setting a property changes
 * memory only, so a test has to call Save on the progress, or SaveLevel on a level, for a value to
 * last.
 */
using System.Text.Json;

public sealed class ProgressSurvivesARestartTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void FirstLaunchOnAnEmptyFolderStartsFreshAndWritesTheFile()
    {
        var progress = _world.NewProgress();

        Assert.True(progress.IsFirstLoad);
        Assert.True(progress.IsFirstSession);
        Assert.Equal(5, progress.HintsCount);
        Assert.Equal("1.2.0", progress.InstallAppVersion);
        Assert.Equal("1.2.0", progress.LastAppVersion);
        Assert.Equal(1, _world.Host.CacheClears);
        Assert.Equal("reg_00008", progress.JustNextLevel!.Id);
        // The run still reports a first load, but the file already says false, so the next start
        // will not be taken for a first one. Removing the "Key": text leaves the name directly
        // before its value, which makes a short match possible.
        Assert.Contains("\"is_first\",\"Value\":false", File.ReadAllText(_world.PathOf("progress.json")).Replace("\"Key\":", ""));
    }

    [Fact]
    public void KeysAndLevelProgressComeBackAfterARestart()
    {
        var progress = _world.NewProgress();
        progress.HintsCount = 12;
        progress.ChallengeIsCompleted = true;
        // This save covers the progress values only. The level below has its own file and needs
        // its own SaveLevel call.
        progress.Save();
        var level = progress.LevelDescs[3];
        level.SetStarted();
        level.SetMatchedPiece("piece_7");
        level.SetDifficulty(1);
        level.SaveLevel();

        _world.Restart();
        var again = _world.NewProgress();

        Assert.False(again.IsFirstLoad);
        Assert.Equal(2, again.Session);
        Assert.Equal(12, again.HintsCount);
        Assert.True(again.ChallengeIsCompleted);
        // The first launch cleared the cache once, so 0 here shows that a second start with the
        // same version clears nothing.
        Assert.Equal(0, _world.Host.CacheClears);
        var restored = again.LevelDescs[3];
        Assert.Equal(level.Id, restored.Id);
        Assert.Equal(ProgressService.BaseLevelDesc.EStartState.Continue, restored.GetLevelState());
        Assert.True(restored.IsPieceMatched("piece_7"));
        Assert.Equal(1, restored.Difficulty);
        Assert.Equal(1, again.LevelsStartedCountUnique);
    }

    /// <summary>
    /// The 40 never reaches the disk, so the next run has the 5 hints that the first launch wrote.
    /// </summary>
    [Fact]
    public void SetsThatAreNotSavedAreNotInTheFile()
    {
        var progress = _world.NewProgress();
        progress.HintsCount = 40;

        _world.Restart();
        Assert.Equal(5, _world.NewProgress().HintsCount);
    }
}

public sealed class DamagedProgressIsRecoveredTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Leaves progress.json with 9 hints and the backup with 7. The different numbers let a test
    /// tell which file a later run was loaded from.
    /// </summary>
    private void TwoRuns()
    {
        var first = _world.NewProgress();
        first.HintsCount = 7;
        first.Save();
        _world.Restart();
        var second = _world.NewProgress();
        second.HintsCount = 9;
        second.Save();
        _world.Restart();
    }

    [Fact]
    public void ACorruptMainFileIsKeptAsideAndTheBackupTakesItsPlace()
    {
        TwoRuns();
        File.WriteAllText(_world.PathOf("progress.json"), "{\"IntData\":[{\"Key\":\"hint_cnt\",");

        var progress = _world.NewProgress();

        // The backup is one good save behind the file it replaces.
        Assert.Equal(7, progress.HintsCount);
        // The hints fall back by one save, but the session number goes on to 3 as if nothing had
        // been damaged.
        Assert.Equal(3, progress.Session);
        Assert.False(progress.IsFirstLoad);
        var aside = Assert.Single(Directory.GetFiles(_world.Folder, "progress.json.bad-*"));
        Assert.Equal("{\"IntData\":[{\"Key\":\"hint_cnt\",", File.ReadAllText(aside));
        var events = _world.Events();
        Assert.Contains(events, e => e.Name == "restored_file" && e.Params.GetProperty("file_name").GetString() == "backup.json");
        // The event names the file that the damaged text was moved to, so the two can be matched
        // afterwards.
        Assert.Contains(events, e => e.Name == "read_file_error" && e.Params.GetProperty("file_name").GetString() == "progress.json"
            && e.Params.GetProperty("moved_to").GetString() == Path.GetFileName(aside));
    }

    [Fact]
    public void BothFilesCorruptGiveFreshProgressWithTheBadFilesKept()
    {
        TwoRuns();
        File.WriteAllText(_world.PathOf("progress.json"), "not json");
        File.WriteAllText(_world.PathOf("backup.json"), "[1, 2");

        var progress = _world.NewProgress();

        Assert.True(progress.IsFirstLoad);
        Assert.Equal(1, progress.Session);
        Assert.Equal("not json", File.ReadAllText(Assert.Single(Directory.GetFiles(_world.Folder, "progress.json.bad-*"))));
        Assert.Equal("[1, 2", File.ReadAllText(Assert.Single(Directory.GetFiles(_world.Folder, "backup.json.bad-*"))));
        // Asks for a progress.json error without moved_to. The damaged file was moved aside, so
        // this event is a further one, reported when there was nothing to move.
        Assert.Contains(_world.Events(), e => e.Name == "read_file_error" && e.Params.GetProperty("file_name").GetString() == "progress.json"
            && !e.Params.TryGetProperty("moved_to", out _));
        // The start itself has written a new progress file. Parsing it shows that the fresh state
        // replaced the damaged text and is complete JSON.
        using var saved = JsonDocument.Parse(File.ReadAllText(_world.PathOf("progress.json")));
        Assert.Equal(JsonValueKind.Array, saved.RootElement.GetProperty("IntData").ValueKind);
    }

    [Fact]
    public void ASaveCutBetweenTheTemporaryFileAndTheRenameLosesNothing()
    {
        var first = _world.NewProgress();
        first.HintsCount = 7;
        first.Save();
        var before = File.ReadAllText(_world.PathOf("progress.json"));

        first.HintsCount = 9;
        // The hook runs after the temporary file is written and before it takes the real name. It
        // throws only for progress.json, so other files are still saved as usual.
        SaveCut.BeforeRename = path =>
        {
            if (path.EndsWith("progress.json")) throw new IOException("power cut");
        };
        first.Save();
        SaveCut.BeforeRename = null;

        Assert.Equal(before, File.ReadAllText(_world.PathOf("progress.json")));
        // Write errors name the file as "progress", without the extension that read errors use.
        Assert.Contains(_world.Events(), e => e.Name == "write_file_error" && e.Params.GetProperty("file_name").GetString() == "progress");

        _world.Restart();
        var afterCut = _world.NewProgress();
        Assert.Equal(7, afterCut.HintsCount);
        Assert.Equal(2, afterCut.Session);
    }

    /// <summary>
    /// A folder under the file's name can be moved aside, so the run loads the backup with its 7
    /// hints and stays writable. This differs from the unreadable file in the next test, where the
    /// store is read-only for the run.
    /// </summary>
    [Fact]
    public void AFolderWhereTheProgressFileBelongsIsMovedAsideAndSavesWorkAgain()
    {
        TwoRuns();
        File.Delete(_world.PathOf("progress.json"));
        Directory.CreateDirectory(_world.PathOf("progress.json"));
        File.WriteAllText(Path.Combine(_world.PathOf("progress.json"), "inside.txt"), "kept");

        var progress = _world.NewProgress();
        Assert.Equal(7, progress.HintsCount);
        progress.HintsCount = 11;
        progress.Save();

        var aside = Assert.Single(Directory.GetDirectories(_world.Folder, "progress.json.bad-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains(_world.Events(), e => e.Name == "read_file_error" && e.Params.GetProperty("file_name").GetString() == "progress.json"
            && e.Params.GetProperty("reason").GetString() == "not_a_file");
        Assert.DoesNotContain(_world.Events(), e => e.Name == "write_file_error");
        _world.Restart();
        Assert.Equal(11, _world.NewProgress().HintsCount);
    }

    [Fact]
    public void AProgressFileThatCannotBeReadLeavesStartUpRunningAndBothFilesAlone()
    {
        // A link to nowhere exists as a name but fails to open, like a file on a failing disk.
        File.CreateSymbolicLink(_world.PathOf("progress.json"), "/nonexistent/progress.json");
        var backup = "{\"IntData\":[{\"Key\":\"hint_cnt\",\"Value\":33}],\"BoolData\":[{\"Key\":\"is_first\",\"Value\":false}]}";
        File.WriteAllText(_world.PathOf("backup.json"), backup);

        var progress = _world.NewProgress();
        // These three calls try to write both files. An unreadable file may still hold the
        // player's progress, so neither it nor the backup may be replaced by what this run has in
        // memory.
        progress.HintsCount = 1;
        progress.Save();
        progress.SaveBackup();

        Assert.True(progress.IsStoreReadOnly);
        Assert.False(progress.IsFirstLoad);
        // Replacing the file by a rename would have put a normal file in the link's place, so a
        // link target that is still there shows that nothing was written over it.
        Assert.NotNull(new FileInfo(_world.PathOf("progress.json")).LinkTarget);
        Assert.Equal(backup, File.ReadAllText(_world.PathOf("backup.json")));
        Assert.Contains(_world.Events(), e => e.Name == "read_file_error" && e.Params.GetProperty("reason").GetString() == "io_error");
        Assert.Contains(_world.Events(), e => e.Name == "write_file_error");
    }
}

public sealed class LaunchBookkeepingTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Versions are compared by number, part by part: 1.10.0 is newer than 1.2.0 although it sorts
    /// before it as text. An older version such as 1.1.9 leaves the remembered 1.2.0 in place, and
    /// the installed version stays the same in each row.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", 0, "1.2.0")]
    [InlineData("1.1.9", 0, "1.2.0")]
    [InlineData("1.10.0", 1, "1.10.0")]
    public void OnlyANewerVersionClearsTheCacheAndIsRemembered(string secondVersion, int clears, string last)
    {
        _world.NewProgress();
        _world.Restart();
        // The version is set before NewProgress because the comparison is made during the start.
        _world.Host.AppVersion = secondVersion;

        var progress = _world.NewProgress();

        Assert.Equal((clears, last, "1.2.0"), (_world.Host.CacheClears, progress.LastAppVersion, progress.InstallAppVersion));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    public void TheDailyForceHintCountResetsOnANewDay(int daysLater, int count)
    {
        var first = _world.NewProgress();
        first.ShowedForceAdDialogCountADay = 3;
        first.Save();
        _world.Restart();
        // The clock moves while no run is active, so the reset must come from comparing the saved
        // day with the current one at the next start.
        _world.Host.Advance(TimeSpan.FromDays(daysLater));

        Assert.Equal(count, _world.NewProgress().ShowedForceAdDialogCountADay);
    }
}

public sealed class CountsFromTheFileStayInRange : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void CountsSaturateAtTheTopAndAreNeverBelowZero()
    {
        // The values sit at or beyond the limits: 2147483647 is int.MaxValue, where one more would
        // wrap to a negative number, and the negative counts must be read as 0.
        File.WriteAllText(_world.PathOf("progress.json"), """
            {"IntData":[{"Key":"ss","Value":2147483647},{"Key":"hint_cnt","Value":-5},{"Key":"usd_rew","Value":2147483647},
             {"Key":"ptm","Value":-30},{"Key":"str_d","Value":-1}],
             "BoolData":[{"Key":"is_first","Value":false}]}
            """);

        var progress = _world.NewProgress();
        // AddCount stops at int.MaxValue instead of wrapping. The session number meets the same
        // limit during the start, when it would be raised by one.
        progress.UsedRewardsCount = ProgressService.AddCount(progress.UsedRewardsCount, 1);
        progress.Save();

        Assert.Equal(int.MaxValue, progress.Session);
        Assert.Equal(0, progress.HintsCount);
        Assert.Equal(0, progress.PlaytimeSavedMin);
        Assert.Equal(0, progress.DaysStreak);
        _world.Restart();
        var again = _world.NewProgress();
        Assert.Equal(int.MaxValue, again.Session);
        Assert.Equal(int.MaxValue, again.UsedRewardsCount);
        Assert.Equal(0, again.HintsCount);
    }

    [Fact]
    public void AMemberGivenTwiceInTheProgressFileStillReadsAndNothingIsMovedAside()
    {
        // Within one entry the last Value wins, so the hints are 8 and not 3. The repeated
        // BoolData array is accepted too, and the file is not treated as damaged.
        File.WriteAllText(_world.PathOf("progress.json"),
            """{"IntData":[{"Key":"hint_cnt","Value":3,"Value":8}],"BoolData":[{"Key":"is_first","Value":false}],"BoolData":[{"Key":"is_first","Value":false}]}""");

        var progress = _world.NewProgress();

        Assert.Equal(8, progress.HintsCount);
        Assert.False(progress.IsFirstLoad);
        Assert.Empty(Directory.GetFiles(_world.Folder, "progress.json.bad-*"));
    }

    [Fact]
    public void LevelCountsSaturateToo()
    {
        var progress = _world.NewProgress();
        var level = progress.LevelDescs[0];
        // The second call would overflow, so the count stays at int.MaxValue. Adding -5 then gives
        // int.MaxValue - 5, and adding int.MinValue would give -6, which is raised to 0.
        for (var i = 0; i < 2; i++) level.EarnHints(int.MaxValue);
        level.EarnHints(-5);

        Assert.Equal(int.MaxValue - 5, level.EarnedHintsCount);
        level.EarnHints(int.MinValue);
        Assert.Equal(0, level.EarnedHintsCount);
    }
}
