/*
 * Runs progress saving over data folders that have been damaged, blocked or made unwritable. The
 * theory takes a row's name, looks up its two delegates in Cases, saves a first session, restarts,
 * lets Arrange spoil the folder, then starts a second run and hands it to PlayAndCheck. Rows with
 * the same expected outcome share an assert helper at the end of the class. Faults that are hard
 * to get from a real file system are thrown from static hooks on SaveCut, so a hook has to be set
 * before the call that should fail and cleared before one that should succeed.
 */
using System.Text;

/// <summary>
/// Saved files met as hostile inputs. Each row prepares the data folder, starts a run over it,
/// plays a little and checks that the start went through, nothing saved was lost and the player
/// was told what could not be kept. The next such input is one more row.
/// </summary>
public sealed class HostileSavedFilesTests : IDisposable
{
    private readonly GameWorld _world = new();

    // A lock another program holds on a file for the length of one row.
    private static FileStream? _held;

    /// <summary>
    /// The lock is released before the world is disposed, so that no open handle of this class is
    /// left on a file in its folder. The field is static because the row lambdas live in a static
    /// dictionary and have no instance to reach, so it must be nulled here for the next row.
    /// </summary>
    public void Dispose()
    {
        _held?.Dispose();
        _held = null;
        _world.Dispose();
    }

    /// <summary>
    /// Arrange runs between the two sessions, when no run has the folder in use. PlayAndCheck gets
    /// the progress of the second run, after the theory has checked the hints and the session
    /// number.
    /// </summary>
    private sealed record Case(Action<GameWorld> Arrange, Action<GameWorld, ProgressService> PlayAndCheck);

    /// <summary>
    /// The key is both the test's display name and the way back to the row, so it must be unique: a
    /// repeated key in this initializer would silently replace the earlier row.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a level file of 90,000 distinct matched pieces (1 MB)"] = new(
            w => File.WriteAllText(w.PathOf("lvl_reg_00003"), LevelFile(90_000)),
            (w, p) => AssertMovedAsideFresh(w, p, "lvl_reg_00003", "too_large")),

        ["a small level file listing more pieces than any level has"] = new(
            w => File.WriteAllText(w.PathOf("lvl_reg_00003"), LevelFile(LevelFiles.MaxMatchedPieces + 1)),
            (w, p) => AssertMovedAsideFresh(w, p, "lvl_reg_00003", "too_many_pieces")),

        ["a folder where a level file belongs"] = new(
            w =>
            {
                // The folder is given a file inside, so the check can tell a folder that was moved
                // whole from one that was deleted or emptied.
                Directory.CreateDirectory(w.PathOf("lvl_reg_00003"));
                File.WriteAllText(Path.Combine(w.PathOf("lvl_reg_00003"), "inside.txt"), "kept");
            },
            (w, p) =>
            {
                var level = p.LevelDescs.Single(d => d.number == 3);
                level.SetStarted();
                level.SaveLevel();
                // One moved folder, with its content, shows that the name was freed by a move. The
                // level file read below it then shows that the save wrote a normal file under the
                // freed name in the same run, which is why no write error and no notice are
                // expected.
                var aside = Assert.Single(Directory.GetDirectories(w.Folder, "lvl_reg_00003.bad-*"));
                Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
                Assert.Contains("\"startedCount\":1", File.ReadAllText(w.PathOf("lvl_reg_00003")));
                Assert.Contains(w.Events(), e => e.Name == "read_file_error" && e.Params.GetProperty("file_name").GetString() == "lvl_reg_00003"
                    && e.Params.GetProperty("reason").GetString() == "not_a_file");
                Assert.DoesNotContain(w.Events(), e => e.Name == "write_file_error");
                Assert.Null(p.SaveFailureNotice);
            }),

        ["a folder at progress.json's temporary path"] = new(
            w => Directory.CreateDirectory(w.PathOf(ProgressService.SaveFileName + AtomicFile.TempSuffix)),
            (w, p) => AssertSavedPastTheTemporaryPath(w, p)),

        ["a folder at a level file's temporary path"] = new(
            w => Directory.CreateDirectory(w.PathOf("lvl_reg_00003" + AtomicFile.TempSuffix)),
            (w, p) => AssertSavedPastTheTemporaryPath(w, p)),

        ["a link to nowhere at progress.json's temporary path"] = new(
            w => File.CreateSymbolicLink(w.PathOf(ProgressService.SaveFileName + AtomicFile.TempSuffix), Path.Combine(w.Root, "gone", "x")),
            (w, p) => AssertSavedPastTheTemporaryPath(w, p)),

        ["a disk that is full, with room for half a line"] = new(
            _ => { },
            (w, p) =>
            {
                var level = p.LevelDescs.Single(d => d.number == 3);
                var sdk = new PicturePuzzle.Sdks.NotificationsSdk(w.Folder, w.Host.Scheduler);
                // Writes are limited only while this block is open. The calls inside go through
                // the log, the level file, the progress file, its backup and the notification
                // channel, so each of those writers meets the full disk.
                using (var disk = new FullDisk(room: 60))
                {
                    AnalyticService.Log(Ev.start_level);
                    level.SetStarted();
                    level.SaveLevel();
                    p.HintsCount = 9;
                    p.Save();
                    p.SaveBackup();
                    sdk.RegisterNotificationChannel(new("daily", "Daily", 3, "Daily picture"));
                    // Room for part of one more line, and none for the line after it.
                    disk.Room = 30;
                    AnalyticService.Log(Ev.start_level);
                    Assert.Equal("The disk is full. The game keeps trying.", p.SaveFailureNotice);
                    AssertEveryFileWhole(w);
                }
                // These writes come after the disk has room again. If a cut log line had been left
                // behind, this new line would be joined to it and the JSON check below would fail.
                AnalyticService.Log(Ev.start_level);
                p.Save();
                level.SaveLevel();
                AssertEveryFileWhole(w);
                // The 9 was set while saves were failing. Reading it back after a restart shows
                // that a failed save leaves the value in memory for the next save to write.
                w.Restart();
                var next = w.NewProgress();
                Assert.Equal(9, next.HintsCount);
                Assert.Equal(1, next.LevelDescs.Single(d => d.number == 3).startedCount);
            }),

        ["a folder put where progress.json belongs during the session"] = new(
            _ => { },
            (w, p) =>
            {
                // The real file is moved off under another name first, because a folder cannot be
                // created where a file stands. The run has already loaded its progress by then, so
                // only the replacing of the file fails, and the notice differs from the one for a
                // full disk.
                File.Move(w.PathOf(ProgressService.SaveFileName), w.PathOf("kept.json"));
                Directory.CreateDirectory(w.PathOf(ProgressService.SaveFileName));
                p.HintsCount = 9;
                p.Save();
                Assert.Equal("Its file cannot be replaced. The game keeps trying.", p.SaveFailureNotice);
                AssertEveryFileWhole(w);
            }),

        ["a level file another program holds locked, on a disk that will not move it aside"] = new(
            w =>
            {
                File.WriteAllText(w.PathOf("lvl_reg_00003"), LevelFile(3));
                // FileShare.None makes another attempt to open the file fail, so the level cannot
                // be read. A lock alone does not stop a rename on every platform, so the hook on
                // the next line makes the move aside fail as well.
                _held = new FileStream(w.PathOf("lvl_reg_00003"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                SaveCut.BeforeMoveAside = _ => throw new UnauthorizedAccessException("Access denied");
            },
            (w, p) =>
            {
                // A null reason means that the read event must carry no reason member at all,
                // unlike the folder row below, which expects "not_a_file".
                AssertLeftAsItIs(w, p, "lvl_reg_00003", reason: null);
                // The lock has to go before the file is read here, since this test's own read
                // would be refused too. The text must equal what Arrange wrote, which proves that
                // the level's saves left it alone.
                _held!.Dispose();
                Assert.Equal(LevelFile(3), File.ReadAllText(w.PathOf("lvl_reg_00003")));
            }),

        ["a folder where a level file belongs, on a disk that will not move it aside"] = new(
            w =>
            {
                Directory.CreateDirectory(w.PathOf("lvl_reg_00003"));
                File.WriteAllText(Path.Combine(w.PathOf("lvl_reg_00003"), "inside.txt"), "kept");
                // The second argument sets the exception's HResult, so the code under test gets a
                // number as well as a message.
                SaveCut.BeforeMoveAside = _ => throw new IOException("Read-only file system", 30);
            },
            (w, p) =>
            {
                AssertLeftAsItIs(w, p, "lvl_reg_00003", reason: "not_a_file");
                Assert.Equal("kept", File.ReadAllText(Path.Combine(w.PathOf("lvl_reg_00003"), "inside.txt")));
            }),

        ["a disk that fills up during the session"] = new(
            _ => { },
            (w, p) => AssertToldOnceAndRetried(w, p, () => new IOException("No space left on device", 28), "The disk is full.")),

        ["a data folder that turns read-only during the session"] = new(
            _ => { },
            (w, p) => AssertToldOnceAndRetried(w, p, () => new UnauthorizedAccessException("Access denied"), "The data folder is read-only.")),
    };

    /// <summary>
    /// Only the names travel as theory data. Delegates would not show as readable test names, so
    /// the test fetches them from Cases itself.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// A fresh start has 5 hints and session 1, so 7 hints and session 2 prove that the first
    /// session's file was read, whatever Arrange did to the folder. These two checks come before
    /// PlayAndCheck, which may change the hints.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void NoSavedFileStallsTheStartOrLosesProgress(string name)
    {
        var row = Cases[name];
        // A session before this one, with its progress on disk.
        var first = _world.NewProgress();
        first.HintsCount = 7;
        first.Save();
        _world.Restart();

        row.Arrange(_world);
        var progress = _world.NewProgress();

        Assert.Equal(7, progress.HintsCount);
        Assert.Equal(2, progress.Session);
        row.PlayAndCheck(_world, progress);
    }

    /// <summary>
    /// A failed write must not be treated like a failed read: the store stays writable, so the same
    /// run can save as soon as the folder allows it. The hook is set before the run starts because
    /// the first save happens during the start.
    /// </summary>
    [Fact]
    public void AFirstRunInAFolderThatCannotBeWrittenStillSavesOnceItCanAndSaysWhyMeanwhile()
    {
        _world.Restart();
        // File.Delete does nothing when the file is absent, so this line only makes sure that the
        // run below finds no progress to load.
        File.Delete(_world.PathOf("progress.json"));
        SaveCut.BeforeRename = _ => throw new UnauthorizedAccessException("Access denied");

        var progress = _world.NewProgress();
        Assert.False(progress.IsStoreReadOnly);
        Assert.StartsWith("The data folder is read-only.", progress.SaveFailureNotice);

        SaveCut.BeforeRename = null;
        // The same progress object is used again, without a restart, so a save that works after
        // the failed one must be enough to keep the 12.
        progress.HintsCount = 12;
        progress.Save();
        _world.Restart();
        Assert.Equal(12, _world.NewProgress().HintsCount);
    }

    /// <summary>
    /// Builds the text by hand so that the piece count can go past what the game would write. The
    /// names are distinct, so dropping duplicates cannot shrink the list: LevelFile(2) ends in
    /// "_matchedPieces":["p0","p1"]}. The startedCount of 1 lets a check tell a loaded level from a
    /// fresh one, which has 0.
    /// </summary>
    private static string LevelFile(int pieces)
    {
        var text = new StringBuilder("{\"isCompleted\":false,\"number\":3,\"tag\":\"reg\",\"startedCount\":1,\"_matchedPieces\":[");
        for (var i = 0; i < pieces; i++) text.Append(i == 0 ? "" : ",").Append("\"p").Append(i).Append('"');
        return text.Append("]}").ToString();
    }

    /// <summary>
    /// Looks at the folder straight after the start and saves nothing, so the level's own name must
    /// still be free. The reason tells the two limits apart: the size of the file and the number of
    /// pieces in it.
    /// </summary>
    private static void AssertMovedAsideFresh(GameWorld w, ProgressService p, string fileName, string reason)
    {
        var level = p.LevelDescs.Single(d => d.LevelId == fileName);
        Assert.Equal(0, level.GetMatchedCount());
        Assert.Equal(0, level.startedCount);
        Assert.False(File.Exists(w.PathOf(fileName)));
        Assert.Single(Directory.GetFiles(w.Folder, fileName + ".bad-*"));
        Assert.Contains(w.Events(), e => e.Name == "read_file_error" && e.Params.GetProperty("file_name").GetString() == fileName
            && e.Params.GetProperty("reason").GetString() == reason);
    }

    /// <summary>Something stands where a write puts its temporary file: the save goes round it, and no one hears of a failure.</summary>
    private static void AssertSavedPastTheTemporaryPath(GameWorld w, ProgressService p)
    {
        // Saves both the level and the progress, whichever of the two temporary paths is blocked,
        // so one helper serves the rows for both files.
        var level = p.LevelDescs.Single(d => d.number == 3);
        level.SetStarted();
        level.SaveLevel();
        p.HintsCount = 9;
        p.Save();
        Assert.Null(p.SaveFailureNotice);
        Assert.DoesNotContain(w.Events(), e => e.Name == "write_file_error");
        w.Restart();
        var next = w.NewProgress();
        Assert.Equal(9, next.HintsCount);
        Assert.Equal(1, next.LevelDescs.Single(d => d.number == 3).startedCount);
    }

    /// <summary>No temporary file is left, and each line file ends on a whole line that reads as JSON.</summary>
    private static void AssertEveryFileWhole(GameWorld w)
    {
        // A temporary file left by a failed save would match here. GetFiles does not list folders,
        // so a folder with such a name is not counted.
        Assert.Empty(Directory.GetFiles(w.Folder, "*" + AtomicFile.TempSuffix));
        foreach (var path in Directory.GetFiles(w.Folder, "*.jsonl"))
        {
            var text = File.ReadAllText(path);
            if (text.Length == 0) continue;
            Assert.True(text.EndsWith('\n'), Path.GetFileName(path) + " ends inside a line");
            // Splitting "a\nb\n" gives "a", "b" and an empty last item, which the range drops. An
            // empty line in the middle is kept and fails to parse.
            foreach (var line in text.Split('\n')[..^1])
                System.Text.Json.JsonDocument.Parse(line).Dispose();
        }
    }

    /// <summary>
    /// A level file that could neither be read nor moved aside: the level starts fresh, the player goes on,
    /// and its saves this run leave the file as it is and say so.
    /// </summary>
    private static void AssertLeftAsItIs(GameWorld w, ProgressService p, string fileName, string? reason)
    {
        var level = p.LevelDescs.Single(d => d.LevelId == fileName);
        Assert.Equal(0, level.startedCount);
        // Assert.Single also returns the match, so a second read error for the same file would
        // fail here before its members are examined.
        var read = Assert.Single(w.Events(), e => e.Name == "read_file_error" && e.Params.GetProperty("file_name").GetString() == fileName);
        Assert.Equal(reason, read.Params.TryGetProperty("reason", out var r) ? r.GetString() : null);
        Assert.False(read.Params.TryGetProperty("moved_to", out _));

        level.SetStarted();
        level.SaveLevel();
        // The level is saved twice so that the count below can show that each refused save reports
        // itself, not just the first.
        level.SaveLevel();

        Assert.Equal(2, w.Events().Count(e => e.Name == "write_file_error" && e.Params.GetProperty("file_name").GetString() == fileName
            && e.Params.GetProperty("reason").GetString() == "file_kept"));
        // File system entries are listed here, not files, because the thing that stayed in place
        // may be a folder in one row and a file in another.
        Assert.Empty(Directory.GetFileSystemEntries(w.Folder, fileName + AtomicFile.MovedAsideSuffix + "*"));
        Assert.Empty(Directory.GetFiles(w.Folder, fileName + "*" + AtomicFile.TempSuffix));
    }

    /// <summary>Every save fails for a while: the player hears it once, each save still tries, and the first that works keeps it all.</summary>
    private static void AssertToldOnceAndRetried(GameWorld w, ProgressService p, Func<Exception> failure, string reason)
    {
        // The hook calls the factory on each rename, so each failed save throws a new exception
        // object. It stays in force until it is cleared below.
        SaveCut.BeforeRename = _ => throw failure();
        var level = p.LevelDescs[0];
        level.SetStarted();
        level.SaveLevel();
        p.ChallengeLevel = 1;
        p.Save();
        p.Save();

        Assert.Equal(reason + " The game keeps trying.", p.SaveFailureNotice);
        // One level save and two progress saves give three errors, which shows that a failure does
        // not stop later attempts. The notice is still a single text.
        Assert.Equal(3, w.Events().Count(e => e.Name == "write_file_error"));

        SaveCut.BeforeRename = null;
        // Both objects are saved again, since the level's start lives in its own file and
        // ChallengeLevel in the progress file.
        p.Save();
        level.SaveLevel();
        w.Restart();
        var next = w.NewProgress();
        Assert.Equal(1, next.ChallengeLevel);
        Assert.Equal(1, next.LevelDescs.Single(d => d.Id == level.Id).startedCount);
        Assert.Null(next.SaveFailureNotice);
    }
}
