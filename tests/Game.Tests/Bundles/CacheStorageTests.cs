public sealed class CacheStoragesClearByTheirPolicy : IDisposable
{
    private readonly GameWorld _world = new();

    public CacheStoragesClearByTheirPolicy()
    {
        BundleCache.Reset();
        BundleCache.RegisterStorage(new CacheStorage("preview", CacheStorage.CacheType.ByMemory, 2));
        BundleCache.RegisterStorage(new CacheStorage("level", CacheStorage.CacheType.Stack, 2));
    }

    public void Dispose()
    {
        BundleCache.Reset();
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
        Assert.Same(first, BundleCache.GetBundleFromCache<object>("level", "a"));
        Assert.Null(BundleCache.GetBundleFromCache<object>("level", "never"));
        Assert.Null(BundleCache.GetBundleFromCache<object>("nowhere", "a"));
        Assert.Throws<InvalidOperationException>(() => BundleCache.RegisterStorage(new CacheStorage("level", CacheStorage.CacheType.Stack, 2)));
    }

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
}
