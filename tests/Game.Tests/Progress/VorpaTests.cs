/// <summary>
/// Checks the key-value store through its calls and through the progress.json it leaves in the
/// GameWorld folder. A second Open on the same world plays the part of a restart, because it reads
/// what the first store wrote.
/// </summary>
public sealed class VorpaKeepsTypedKeysApartTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Vorpa Open(bool autoSave = false) => new(new VorpaConfig { AutoSaveData = autoSave, ScrambleSaveData = false });

    [Fact]
    public void TheSameKeyUnderTwoTypesHoldsTwoValues()
    {
        var store = Open();
        store.SetString("k", "text");
        store.SetInt("k", 4);

        // No float was stored under k, so the fallback 9 must come back.
        Assert.Equal(("text", 4, 9f), (store.GetString("k", null), store.GetInt("k", 0), store.GetFloat("k", 9f)));

        store.DeleteInt("k");
        // The string is still there, so HasKey stays true until DeleteKey drops both types.
        Assert.True(store.HasKey("k"));
        store.SetInt("k", 4);
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void WithoutAutoSaveTheFileChangesOnlyOnSaveAndEachSaveKeepsThePreviousAsBackup()
    {
        var store = Open();
        var fresh = File.ReadAllText(_world.PathOf("progress.json"));
        store.SetInt("a", 1);
        Assert.Equal(fresh, File.ReadAllText(_world.PathOf("progress.json")));

        store.Save();
        store.SetInt("a", 2);
        store.Save();
        // Nothing changed since the last Save, so this one must leave the backup at 1 and not push
        // 2 into it.
        store.Save();

        Assert.Equal(2, Open().GetInt("a", 0));
        File.Delete(_world.PathOf("progress.json"));
        Assert.Equal(1, Open().GetInt("a", 0));
    }

    [Fact]
    public void AnEmptyFileWithNoBackupStartsAnEmptyStoreOnDisk()
    {
        File.WriteAllText(_world.PathOf("progress.json"), "");
        var store = Open();
        Assert.False(store.HasKey("anything"));
        Assert.Equal("{\"StringData\":[],\"IntData\":[],\"FloatData\":[],\"BoolData\":[]}", File.ReadAllText(_world.PathOf("progress.json")));
        Assert.Empty(Directory.GetFiles(_world.Folder, "*.bad-*"));
    }
}
