/// <summary>
/// Checks what the static BundleCache keeps and drops when it clears, and when TryClear decides to.
/// Each test starts from a reset cache with two storages: "preview", cleared by memory, and
/// "level", a stack with a limit of two. Tests fill them, replace the AllocatedBytes hook to fake
/// memory use, and then look at the storages and the "clear_cache" event. As the cache and hook are
/// shared static state, Dispose must restore both for later tests.
/// </summary>
public sealed class CacheStoragesClearByTheirPolicy : IDisposable
{
    private readonly GameWorld _world = new();

    public CacheStoragesClearByTheirPolicy()
    {
        // Comes before the registrations because a storage name can be registered only once.
        BundleCache.Reset();
        BundleCache.RegisterStorage(new CacheStorage("preview", CacheStorage.CacheType.ByMemory, 2));
        BundleCache.RegisterStorage(new CacheStorage("level", CacheStorage.CacheType.Stack, 2));
    }

    public void Dispose()
    {
        BundleCache.Reset();
        // Puts a reading of the managed heap back in place of the fixed number a test may have
        // set.
        BundleCache.AllocatedBytes = static () => GC.GetTotalMemory(false);
        _world.Dispose();
    }

    [Fact]
    public void LevelKeepsTheTwoNewestAndPreviewEmpties()
    {
        foreach (var n in new[] { "a", "b", "c", "d", "e" })
        {
            BundleCache.AddToCache("level", n, new object());
            BundleCache.AddToCache("preview", n, new object());
        }
        // Reading the oldest does not make it younger.
        BundleCache.GetBundleFromCache<object>("level", "a");

        BundleCache.Clear();

        // Insertion order decides: of a to e the last two stay. The preview storage was also given
        // 2 but keeps nothing.
        Assert.Equal(new[] { "d", "e" }, BundleCache.GetStorage("level")!.Names);
        Assert.Equal(0, BundleCache.GetStorage("preview")!.Count);
        Assert.Contains(_world.Events(), e => e.Name == "clear_cache");
    }

    [Fact]
    public void ASecondAssetUnderOneNameLeavesTheFirst()
    {
        var first = new object();
        BundleCache.AddToCache("level", "a", first);
        BundleCache.AddToCache("level", "a", new object());
        // Adding under a taken name is ignored without an error, and an unknown name or storage
        // reads as null; only registering a storage twice throws.
        Assert.Same(first, BundleCache.GetBundleFromCache<object>("level", "a"));
        Assert.Null(BundleCache.GetBundleFromCache<object>("level", "never"));
        Assert.Null(BundleCache.GetBundleFromCache<object>("nowhere", "a"));
        Assert.Throws<InvalidOperationException>(() => BundleCache.RegisterStorage(new CacheStorage("level", CacheStorage.CacheType.Stack, 2)));
    }

    /// <summary>
    /// The switch lies at 71,000,000 bytes, so a megabyte is a million bytes here and a started one
    /// does not count: 70,999,999 is still 70. The cached object has no texture to add to that.
    /// </summary>
    [Theory]
    [InlineData(70_999_999, false)]
    [InlineData(71_000_000, true)]
    public void TryClearClearsAboveSeventyMegabytes(long bytes, bool clears)
    {
        BundleCache.AddToCache("preview", "a", new object());
        BundleCache.AllocatedBytes = () => bytes;
        BundleCache.TryClear();
        Assert.Equal(clears ? 0 : 1, BundleCache.GetStorage("preview")!.Count);
        Assert.Equal(clears, _world.Events().Any(e => e.Name == "clear_cache"));
    }

    /// <summary>
    /// Has a size but no pixels, so a 64 MB picture costs the test nothing.
    /// </summary>
    private sealed class FakeTexture(int width, int height) : ITexture
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public void Dispose() { }
    }

    [Theory]
    // managed bytes, picture side in pixels (4 bytes a pixel), whether the cache clears
    [InlineData(10_000_000, 4000, true)]   // 10 MB managed + 64 MB of texture
    [InlineData(10_000_000, 2000, false)]  // 10 MB + 16 MB
    public void TextureBytesTheCacheHoldsCountTowardTheClear(long managed, int side, bool clears)
    {
        var texture = new FakeTexture(side, side);
        // Two images share one texture, which must be counted once: at side 2000 the storage has
        // to report 16,000,000 bytes, not 32,000,000.
        var level = new GameObject("Level")
            .Child(new GameObject("A").With(new Image { Sprite = new Sprite(texture) }))
            .Child(new GameObject("B").With(new Image { Sprite = new Sprite(texture) }));
        // Added first on purpose: the two plain objects after it fill the limit of two, so a clear
        // drops the picture and the texture count falls to 0.
        BundleCache.AddToCache("level", "lvl", level);
        BundleCache.AddToCache("level", "other", new object());
        BundleCache.AddToCache("level", "newest", new object());
        BundleCache.AllocatedBytes = () => managed;

        BundleCache.TryClear();

        // The level storage keeps its two newest, so the oldest (the picture) goes on a clear.
        Assert.Equal(clears, !BundleCache.GetStorage("level")!.Names.Contains("lvl"));
        Assert.Equal(clears ? 0 : 4L * side * side, BundleCache.GetStorage("level")!.TextureBytes);
    }

    [Fact]
    public void ANewVersionClearsTheDownloadsOnDiskAndNothingBesideThem()
    {
        var folder = Directory.CreateTempSubdirectory("pp-downloads-").FullName;
        try
        {
            var downloads = Path.Combine(folder, Services.BundleCacheFolder);
            Directory.CreateDirectory(Path.Combine(downloads, "Levels", "1"));
            File.WriteAllText(Path.Combine(downloads, "Levels", "1", "lvl_reg_00001.entry"), "old");
            File.WriteAllText(Path.Combine(downloads, "loose.entry"), "old");
            File.WriteAllText(Path.Combine(folder, ProgressService.SaveFileName), "{}");
            // The call has to empty the storages in memory as well as the disk folder, so one
            // entry is put there too.
            BundleCache.AddToCache("preview", "a", new object());

            Assert.True(BundleCache.ClearWithDownloads(folder));

            Assert.Equal(0, BundleCache.GetStorage("preview")!.Count);
            // Enumerating a missing folder would throw, so this also requires the downloads folder
            // itself to remain.
            Assert.Empty(Directory.EnumerateFileSystemEntries(downloads));
            Assert.True(File.Exists(Path.Combine(folder, ProgressService.SaveFileName)), "a file beside the downloads went");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
