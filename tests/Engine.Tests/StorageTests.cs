using System.Text.Json;

namespace PicturePuzzle.Engine.Tests;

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
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var reopened = new StoredSettings(FilePath);
        Assert.True(reopened.HasKey("prg_snds"));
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
        Assert.False(store.Save());
        AtomicFile.beforeRename = null;

        Assert.Equal(1, new StoredSettings(FilePath).GetInt("aut_st"));
    }

    [Fact]
    public void ADamagedFileIsMovedAsideReportedAndNeverOverwritten()
    {
        File.WriteAllText(FilePath, "{\"ints\": {\"a\": 1");
        var failures = new List<StorageFailure>();

        var store = new StoredSettings(FilePath, failures.Add);
        Assert.Single(failures);
        Assert.False(store.HasKey("a"));
        Assert.NotNull(store.movedAsideTo);
        Assert.Equal("{\"ints\": {\"a\": 1", File.ReadAllText(store.movedAsideTo!));

        store.SetInt("b", 2);
        store.Save();
        Assert.Equal("{\"ints\": {\"a\": 1", File.ReadAllText(store.movedAsideTo!));
        Assert.Equal(2, new StoredSettings(FilePath).GetInt("b"));
    }
}

public class PersistentFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("..")]
    public void NamesThatLeaveTheFolderAreRefused(string name)
    {
        var persistent = new PersistentFolder(_folder.path);
        Assert.Equal(FileStatus.Failed, persistent.WriteText(name, "x").status);
        Assert.Equal(FileStatus.Failed, persistent.ReadText(name).status);
    }

    [Fact]
    public void TextRoundTripsMissingReadsAsMissingAndErrorsComeBackAsFailures()
    {
        var persistent = new PersistentFolder(Path.Combine(_folder.path, "data"));
        Assert.Equal(FileStatus.Missing, persistent.ReadText("lvl_reg_00001").status);
        Assert.True(persistent.WriteText("lvl_reg_00001", "{}").ok);
        Assert.True(persistent.WriteText("lvl_reg_00001", "").ok);
        Assert.Equal("", persistent.ReadText("lvl_reg_00001").text);

        Directory.CreateDirectory(Path.Combine(persistent.root, "dir"));
        Assert.Equal(FileStatus.Failed, persistent.WriteText("dir", "x").status);
        Assert.Equal(FileStatus.Failed, persistent.ReadText("dir").status);
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKept()
    {
        var id = new AppFacts(_folder.path).deviceId;
        Assert.Equal(32, id.Length);
        Assert.Equal(id, new AppFacts(_folder.path).deviceId);
    }
}

public class JsonObjectSerializerTests
{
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
        Assert.Equal(12, old.duration);
        Assert.Throws<JsonException>(() => JsonObjectSerializer.FromJson<LevelState>("{\"id\":"));
    }
}
