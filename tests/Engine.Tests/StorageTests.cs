/*
 * Runs the storage classes against real files and folders, so that what is left on disk can be
 * checked along with what the calls return. The file tests work inside a TempFolder held by the
 * test class and removed in its Dispose. They damage or block the disk on purpose: cut-off JSON,
 * folders or links in the way, and a hook that throws just before a rename. That hook,
 * AtomicFile.beforeRename, is static state shared by the tests, so whoever sets it must clear it
 * again. The last class needs no disk and checks JSON text against an object's fields.
 */
using System.Text.Json;

namespace PicturePuzzle.Engine.Tests;

public class StorageLayerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // The hook is static and outlives this instance. If a test fails between setting and
        // clearing it, later atomic writes would throw too.
        AtomicFile.beforeRename = null;
        _folder.Dispose();
    }

    /// <summary>
    /// The three flags fall apart where a name is odd but harmless: "a/../b" resolves to root/b, so
    /// it is inside, yet it is not plain because of its dots. "a/.." resolves to the root itself,
    /// and the root does not count as inside itself.
    /// </summary>
    [Theory]
    [InlineData("lvl_reg_00001", true, true, true)]
    [InlineData("progress.json.bad-20260101T000000Z", true, true, true)]
    [InlineData("Levels/3/lvl_reg_00042.bundle", false, true, true)]
    [InlineData(".hidden", true, true, false)]
    [InlineData("a/../b", false, true, false)]
    [InlineData("a//b", false, true, false)]
    [InlineData("../escape", false, false, false)]
    [InlineData("a/../../escape", false, false, false)]
    [InlineData("a/..", false, false, false)]
    [InlineData("/etc/passwd", false, false, false)]
    [InlineData("..", false, false, false)]
    [InlineData(".", false, false, false)]
    [InlineData("", false, false, false)]
    [InlineData(" ", false, true, false)]
    [InlineData("x\0y", false, false, false)]
    [InlineData("back\\slash", false, true, false)]
    public void PathsStayInsideTheirRoot(string name, bool plainFile, bool inside, bool plainRelative)
    {
        Assert.Equal(plainRelative, StoragePath.IsPlainRelative(name));
        var root = Path.Combine(_folder.path, "root");
        // A null from FileIn counts as a refusal, and so does a path that is not directly in the
        // root.
        Assert.Equal(plainFile, StoragePath.FileIn(root, name) is { } file && Path.GetDirectoryName(file) == root);
        // The root has a trailing separator here and none in the calls around it, so both
        // spellings have to work.
        var full = StoragePath.Inside(root + Path.DirectorySeparatorChar, name);
        Assert.Equal(inside, full != null);
        if (full != null) Assert.StartsWith(root + Path.DirectorySeparatorChar, full);
        // A sibling whose name starts like the root is not inside it.
        Assert.False(StoragePath.IsInside(root, root + "-other" + Path.DirectorySeparatorChar + "x"));
    }

    [Fact]
    public void AnAtomicWriteCutBeforeTheRenameKeepsTheOldFileAndLeavesNoTemporary()
    {
        var path = Path.Combine(_folder.path, "progress.json");
        // The first write creates the file and the second replaces it, so the rename has to work
        // over an existing target.
        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two");
        Assert.Equal("two", File.ReadAllText(path));

        // The hook gets the final path, not the temporary one, which the end of the message proves
        // below. Its exception reaches the caller of WriteAllText unchanged.
        AtomicFile.beforeRename = target => throw new IOException("power cut at " + target);
        var cut = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "three"));
        Assert.EndsWith(path, cut.Message);
        AtomicFile.beforeRename = null;
        // Disposing the writer without committing drops its bytes. The hook is already cleared, so
        // only the missing commit can keep "four" out of the file.
        using (var abandoned = AtomicFile.Begin(path, uniqueTemp: true)) abandoned.Stream.Write("four"u8);

        Assert.Equal("two", File.ReadAllText(path));
        // The folder holds just the target, so neither the cut write nor the abandoned one left
        // its temporary file behind.
        Assert.Equal([path], Directory.GetFiles(_folder.path));

        // The folder "new" does not exist yet. A write makes it only when asked to, and otherwise
        // fails.
        var fresh = Path.Combine(_folder.path, "new", "backup.json");
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllText(fresh, "{}"));
        AtomicFile.WriteAllText(fresh, "{}", createFolder: true);
        Assert.Equal("{}", File.ReadAllText(fresh));
    }

    [Fact]
    public void DamagedFilesAndFoldersGoAsideUnderOneSuffixAndOldOnesStay()
    {
        // The fixed time makes the suffix predictable: 03:04:05 UTC on 2 January 2026 becomes
        // 20260102T030405Z. Later moves within the same second get -2, -3 and so on, so an earlier
        // damaged copy is not replaced.
        var at = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var path = Path.Combine(_folder.path, "settings.json");
        // This name carries another suffix, ".damaged-", and must come through the moves below
        // untouched.
        var older = path + ".damaged-20250101-120000";
        File.WriteAllText(older, "old");

        File.WriteAllText(path, "first");
        Assert.Equal(path + ".bad-20260102T030405Z", AtomicFile.MoveAside(path, at));
        File.WriteAllText(path, "second");
        Assert.Equal(path + ".bad-20260102T030405Z-2", AtomicFile.MoveAside(path, at));
        // The last move left the path free, so a folder can take it. Folders share the numbering
        // with files and get -3.
        Directory.CreateDirectory(path);
        Assert.Equal(path + ".bad-20260102T030405Z-3", AtomicFile.MoveAside(path, at));

        Assert.Equal("first", File.ReadAllText(path + ".bad-20260102T030405Z"));
        Assert.Equal("second", File.ReadAllText(path + ".bad-20260102T030405Z-2"));
        Assert.True(Directory.Exists(path + ".bad-20260102T030405Z-3"));
        Assert.Equal("old", File.ReadAllText(older));
        // The folder was moved away as well, so nothing stands at the path and the answer is null
        // instead of a new name.
        Assert.Null(AtomicFile.TryMoveAside(path));
    }

    [Fact]
    public void JsonLinesAppendOneObjectALineAndCountWhatTheDiskRefuses()
    {
        // The clock is passed in so that the "at" field can be compared as exact text.
        var lines = new JsonLinesFile(_folder.path, "analytics.jsonl", () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        lines.Append("event", w => w.WriteString("name", "a\nb"));
        lines.Append(w => w.WriteNumber("n", 2));

        var read = lines.ReadAllLines();
        Assert.Equal(2, read.Length);
        // "at" and "kind" come before the caller's own fields. The line break in the value is
        // written as an escape, which keeps one object on one line.
        Assert.Equal("{\"at\":\"2026-01-02T03:04:05.0000000Z\",\"kind\":\"event\",\"name\":\"a\\nb\"}", read[0]);
        Assert.Equal(2, JsonDocument.Parse(read[1]).RootElement.GetProperty("n").GetInt32());
        Assert.Equal(0, lines.FailedWrites);

        // A name that leaves the folder is the caller's mistake and throws at construction, while
        // a disk failure during Append is only counted.
        Assert.Throws<ArgumentException>(() => new JsonLinesFile(_folder.path, "../analytics.jsonl"));
        // The folder given here is really the file written above, so nothing can be created
        // beneath it.
        var blocked = new JsonLinesFile(Path.Combine(_folder.path, "analytics.jsonl"), "x.jsonl");
        blocked.Append(w => w.WriteNumber("n", 3));
        Assert.Equal(1, blocked.FailedWrites);
    }

    [Fact]
    public void ALineTornByACrashIsSkippedByTheReaderAndGoesBeforeTheNextLine()
    {
        var lines = new JsonLinesFile(_folder.path, "analytics.jsonl");
        lines.Append(w => w.WriteNumber("n", 1));
        // This imitates a crash in the middle of a write: the last line has neither its closing
        // brace nor its line break.
        File.AppendAllText(lines.Path, "{\"n\":2,\"na");
        Assert.Equal(["{\"n\":1}"], lines.ReadAllLines());

        // Append has to cut the torn tail off first. Otherwise the new object would be glued to
        // the fragment and neither could be read.
        lines.Append(w => w.WriteNumber("n", 3));
        Assert.Equal("{\"n\":1}\n{\"n\":3}\n", File.ReadAllText(lines.Path));
    }

    [Fact]
    public void AWriteTheDiskRefusesSaysTheDiskIsFullAndLeavesNoTemporary()
    {
        const string full = "/dev/full";
        // The device exists on Linux. On a system without it the test passes without checking
        // anything.
        if (!File.Exists(full)) return;
        var path = Path.Combine(_folder.path, "progress.json");
        File.WriteAllText(path, "old");
        // The temporary file's bytes go to the system's always-full device.
        File.CreateSymbolicLink(path + AtomicFile.TempSuffix, full);

        var e = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.Equal(28, e.HResult); // ENOSPC, what the game tells as a full disk
        Assert.Equal("old", File.ReadAllText(path));
        // File system entries include links and folders, so a link left at the temporary path
        // would show up here.
        Assert.Equal([path], Directory.GetFileSystemEntries(_folder.path));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a link to nowhere")]
    public void AWriteGoesRoundWhatStandsAtItsTemporaryPath(string what)
    {
        var path = Path.Combine(_folder.path, "progress.json");
        var temp = path + AtomicFile.TempSuffix;
        // Neither can be opened for writing: one is a folder, and the other points into a folder
        // that does not exist.
        if (what == "a folder") Directory.CreateDirectory(temp);
        else File.CreateSymbolicLink(temp, Path.Combine(_folder.path, "gone", "x"));

        AtomicFile.WriteAllText(path, "new");
        // The first write has already cleared the temporary path, so this one moves nothing aside,
        // and two entries remain in total.
        AtomicFile.WriteAllText(path, "newer");
        Assert.Equal("newer", File.ReadAllText(path));
        // What stood there is kept, moved aside under the suffix of damaged files.
        var entries = Directory.GetFileSystemEntries(_folder.path).Order().ToArray();
        Assert.Equal(2, entries.Length);
        // The target's path is the beginning of the other name, so it sorts first.
        Assert.Equal(path, entries[0]);
        Assert.StartsWith(temp + AtomicFile.MovedAsideSuffix, entries[1]);
        // A link to nowhere is no existing directory, so this tells the two cases apart after the
        // move.
        Assert.Equal(what == "a folder", Directory.Exists(entries[1]));
    }
}

public class StoredSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string FilePath => Path.Combine(_folder.path, StoredSettings.FileName);

    public void Dispose()
    {
        AtomicFile.beforeRename = null;
        _folder.Dispose();
    }

    [Fact]
    public void ValuesSurviveAReopen()
    {
        var store = new StoredSettings(FilePath);
        store.SetInt("prg_snds", 0);
        store.SetString("lvl_dff", "hard");
        // Set and deleted before the save, so the key must not reach the file.
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var reopened = new StoredSettings(FilePath);
        Assert.True(reopened.HasKey("prg_snds"));
        // The default differs from the stored 0, so a zero mistaken for a missing value would come
        // back as 1.
        Assert.Equal(0, reopened.GetInt("prg_snds", 1));
        Assert.Equal("hard", reopened.GetString("lvl_dff"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(5, reopened.GetInt("missing", 5));
    }

    [Fact]
    public void ACrashBetweenWriteAndRenameKeepsThePreviousFile()
    {
        var store = new StoredSettings(FilePath);
        store.SetInt("aut_st", 1);
        store.Save();

        store.SetInt("aut_st", 2);
        AtomicFile.beforeRename = _ => throw new IOException("power cut");
        // Save turns the exception from the write into false, unlike AtomicFile, which lets it
        // through.
        Assert.False(store.Save());
        AtomicFile.beforeRename = null;

        // A new store is asked because it has to read the disk, where the value is still 1, while
        // the first store was already set to 2.
        Assert.Equal(1, new StoredSettings(FilePath).GetInt("aut_st"));
    }

    [Fact]
    public void ADamagedFileIsMovedAsideReportedAndNeverOverwritten()
    {
        // Both closing braces are missing. The entry for "a" looks complete, but nothing is taken
        // from a file that does not parse as a whole.
        File.WriteAllText(FilePath, "{\"ints\": {\"a\": 1");
        var failures = new List<StorageFailure>();

        var store = new StoredSettings(FilePath, failures.Add);
        Assert.Single(failures);
        Assert.False(store.HasKey("a"));
        Assert.NotNull(store.MovedAsideTo);
        Assert.Equal("{\"ints\": {\"a\": 1", File.ReadAllText(store.MovedAsideTo!));

        store.SetInt("b", 2);
        store.Save();
        // The save went to a new file at the old path, so the damaged text can still be recovered.
        Assert.Equal("{\"ints\": {\"a\": 1", File.ReadAllText(store.MovedAsideTo!));
        Assert.Equal(2, new StoredSettings(FilePath).GetInt("b"));
    }
}

public class PersistentFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Names here are stricter than paths inside a root: "sub/file" would stay within the folder
    /// and is still refused. The refusal comes back as a status, not as an exception.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("..")]
    public void NamesThatLeaveTheFolderAreRefused(string name)
    {
        var persistent = new PersistentFolder(_folder.path);
        Assert.Equal(FileStatus.Failed, persistent.WriteText(name, "x").Status);
        Assert.Equal(FileStatus.Failed, persistent.ReadText(name).Status);
    }

    [Fact]
    public void TextRoundTripsMissingReadsAsMissingAndErrorsComeBackAsFailures()
    {
        // The folder "data" does not exist yet, so the read must report Missing and the first
        // write has to create it.
        var persistent = new PersistentFolder(Path.Combine(_folder.path, "data"));
        Assert.Equal(FileStatus.Missing, persistent.ReadText("lvl_reg_00001").Status);
        Assert.True(persistent.WriteText("lvl_reg_00001", "{}").Ok);
        // Empty text is a valid content and must read back as "", not as Missing.
        Assert.True(persistent.WriteText("lvl_reg_00001", "").Ok);
        Assert.Equal("", persistent.ReadText("lvl_reg_00001").Text);

        // A folder under the name is neither a file nor an absence, so reading it gives Failed and
        // not Missing.
        Directory.CreateDirectory(Path.Combine(persistent.Root, "dir"));
        Assert.Equal(FileStatus.Failed, persistent.WriteText("dir", "x").Status);
        Assert.Equal(FileStatus.Failed, persistent.ReadText("dir").Status);
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKept()
    {
        var id = new AppFacts(_folder.path).DeviceId;
        Assert.Equal(32, id.Length);
        // A second AppFacts over the same folder must give the same id, so an instance cannot
        // simply make its own.
        Assert.Equal(id, new AppFacts(_folder.path).DeviceId);
    }
}

public class JsonObjectSerializerTests
{
    /// <summary>
    /// The serializer works on public fields. FormerName gives an older key under which a field is
    /// still read, while writing uses the field's present name.
    /// </summary>
    public sealed class LevelState
    {
        public string id = "";
        [FormerName("isUnlocked")] public bool isSkipped;
        [FormerName("playTimeSeconds")] public float duration;
        public int[] matched = [];
    }

    [Fact]
    public void FieldsAreWrittenInOrderAndOlderNamesAreRead()
    {
        var json = JsonObjectSerializer.ToJson(new LevelState { id = "reg_00001", isSkipped = true, duration = 1.5f, matched = [1, 2] });
        Assert.Equal("{\"id\":\"reg_00001\",\"isSkipped\":true,\"duration\":1.5,\"matched\":[1,2]}", json);
        Assert.Contains("\n", JsonObjectSerializer.ToJson(new LevelState(), pretty: true));

        var old = JsonObjectSerializer.FromJson<LevelState>("{\"id\":\"x\",\"isUnlocked\":true,\"playTimeSeconds\":12}")!;
        Assert.True(old.isSkipped);
        // The old text holds the whole number 12, which has to fit a float field.
        Assert.Equal(12, old.duration);
        // Cut-off text throws, so a caller never gets a half-filled object.
        Assert.Throws<JsonException>(() => JsonObjectSerializer.FromJson<LevelState>("{\"id\":"));
    }
}
