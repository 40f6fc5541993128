/// <summary>
/// The run's registry of cache storages ("preview", "level"). Assets stay until memory (managed
/// memory and the textures the storages hold) passes a threshold after a level load; then every
/// storage is cleared by its own policy.
/// </summary>
public static class BundleCache
{
    public const string PreviewStorage = "preview";
    public const string LevelStorage = "level";
    public const int ClearAboveMb = 70;
    public const int ClearAboveMbInEditor = 500;

    private static readonly List<CacheStorage> _storages = new();

    /// <summary>The allocated-memory figure; tests hand in their own.</summary>
    internal static Func<long> AllocatedBytes = static () => GC.GetTotalMemory(false);

    /// <summary>Asks the engine to release assets nothing refers to any more.</summary>
    public static Action? UnloadUnusedAssets { get; set; }

    public static bool IsEditor { get; set; }

    /// <summary>The on-disk cache opens with the bundle service, synchronously, so it is ready whenever asked.</summary>
    public static bool IsReady => true;

    public static void RegisterStorage(CacheStorage storage)
    {
        if (GetStorage(storage.Key) != null)
            throw new InvalidOperationException($"a cache storage \"{storage.Key}\" is already registered");
        _storages.Add(storage);
    }

    public static CacheStorage? GetStorage(string key) => _storages.Find(s => s.Key == key);

    public static void AddToCache<T>(string storageKey, string bundleName, T asset) where T : class =>
        GetStorage(storageKey)?.Add(bundleName, asset);

    public static T? GetBundleFromCache<T>(string storageKey, string name) where T : class => GetStorage(storageKey)?.Get<T>(name);

    /// <summary>Managed memory plus the decoded textures the storages hold, in whole megabytes.</summary>
    public static int GetMemory()
    {
        var bytes = AllocatedBytes();
        foreach (var storage in _storages) bytes += storage.TextureBytes;
        var mb = (int)Math.Min(int.MaxValue, bytes / 1_000_000);
        Log.Info($"[Cache] memory {mb}");
        return mb;
    }

    public static void TryClear()
    {
        var mb = GetMemory();
        Log.Info($"TryClear memory: {mb}");
        if (mb > (IsEditor ? ClearAboveMbInEditor : ClearAboveMb)) Clear();
    }

    public static void Clear()
    {
        Log.Info("[Cache] Clear");
        AnalyticService.Log(Ev.clear_cache);
        foreach (var storage in _storages) storage.Clear();
        // Bundles are not kept once their asset is taken, so releasing unused assets is all that is left.
        UnloadUnusedAssets?.Invoke();
    }

    /// <summary>
    /// What a new app version clears: the storages in memory and the downloaded bundles on disk. Only
    /// the download folder inside the persistent folder is touched; false (and a warning) when the disk refuses.
    /// </summary>
    public static bool ClearWithDownloads(string persistentDataPath)
    {
        Clear();
        try
        {
            new PicturePuzzle.Engine.Net.DiskCache(Path.Combine(persistentDataPath, Services.BundleCacheFolder),
                line => Log.Warning(line)).Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"[Cache] the downloaded bundles could not be cleared: {e.Message}");
            return false;
        }
    }

    /// <summary>Forgets every storage (a new run in tests).</summary>
    internal static void Reset() => _storages.Clear();
}
