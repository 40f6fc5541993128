using PicturePuzzle.Engine.Bundles;
using PicturePuzzle.Engine.Net;

/// <summary>
/// Loads level and preview bundles from the packed "Local/" folder or from the content server.
/// A request returns its status object at once; it is answered from the bundle cache after 0.1 s,
/// joins a running request of the same URL, or starts a download bounded by the time-out. Failures
/// come back through the status object with a reason, never as exceptions.
/// </summary>
public sealed class BundleService : IDisposable
{
    public const string PackedFolder = ContentUrls.PackedFolder;
    public const string BundleExtension = ".bundle";
    private const float CacheAnswerDelay = 0.1f;

    private readonly EngineLoop _loop;
    private readonly BundleServiceConfig _config;
    private readonly string _packedRoot;
    private readonly string _packedUrlPrefix;
    private readonly HttpDownloader _downloader;
    private readonly Dictionary<string, IBundleResponseHandler> _responses = new(StringComparer.Ordinal);

    /// <param name="packedRoot">The folder that holds the game's packed "Local/" folder.</param>
    /// <param name="diskCache">Keeps downloaded bundles between runs; none when null.</param>
    public BundleService(EngineLoop loop, string packedRoot, DiskCache? diskCache = null)
    {
        _loop = loop;
        _config = loop.Resources.Load<BundleServiceConfig>(BundleServiceConfig.ResourceName) ?? MissingConfig();
        _packedRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(packedRoot));
        _packedUrlPrefix = _packedRoot + "/" + PackedFolder;
        _downloader = new HttpDownloader(new LoopDispatcher(loop), new HttpDownloaderOptions
        {
            Timeout = TimeSpan.FromSeconds(Math.Max(1, _config.timeOutSec)),
            Cache = diskCache,
            Log = static line => Log.Debug(line),
        });
    }

    public BundleServiceConfig Config => _config;

    /// <summary>The on-disk cache of downloaded bundles; none when the service keeps none.</summary>
    public DiskCache? DiskCache => _downloader.Cache;

    /// <summary>The running requests by URL (tests and diagnostics).</summary>
    public int InFlightCount => _responses.Count;

    public BundleResponseHandler<T> LoadBundleFromLocal<T>(string key, string path, string bundleName) where T : class =>
        LoadBy<T>(key, GetURL(key, true, path, bundleName, 0), bundleName, path);

    public BundleResponseHandler<T> LoadBundleFromServer<T>(string key, string path, string bundleName, int version) where T : class =>
        LoadBy<T>(key, GetURL(key, false, path, bundleName, version), bundleName, path);

    /// <summary>
    /// The URL of a bundle path ("Levels/3/lvl_reg_00042", "Previews/1/prv_reg_00001"); null when the
    /// path is not of one of those forms. Server URLs keep the path as one segment ("/" written "%2F").
    /// </summary>
    public string? GetURL(string key, bool isLocal, string path, string bundleName, int version)
    {
        if (!IsContentPath(path)) return null;
        if (isLocal) return _packedUrlPrefix + path;
        return ContentUrls.TryServerUrl(_config.path, _config.pathPostfix, path, version, out var url) ? url : null;
    }

    /// <summary>A bundle path the game asks for: a folder, a group number and a bundle name of that folder's id form.</summary>
    public static bool IsContentPath(string? path)
    {
        if (!ContentUrls.IsBundlePath(path)) return false;
        var parts = path.Split('/');
        if (parts.Length != 3 || parts[1].Length is 0 or > 6 || !parts[1].All(char.IsAsciiDigit)) return false;
        return parts[0] switch
        {
            "Levels" => ContentUrls.IsLevelId(parts[2]),
            "Previews" => ContentUrls.IsPreviewId(parts[2]),
            "PreviewsLock" => ContentUrls.IsPreviewLockId(parts[2]),
            _ => false,
        };
    }

    public BundleResponseHandler<T> LoadBundle<T>(string key, string url, string bundleName) where T : class
    {
        var cached = BundleCache.GetBundleFromCache<T>(key, bundleName);
        if (cached != null)
        {
            var fromCache = new BundleResponseHandler<T>(url, null);
            _loop.Timers.After(CacheAnswerDelay, () => fromCache.SetFromCache(cached));
            return fromCache;
        }

        if (_responses.TryGetValue(url, out var existing))
        {
            if (existing is BundleResponseHandler<T> { Status: BundleResponseStatus.None or BundleResponseStatus.InProcess } running)
            {
                Log.Info($"[BundleService] Continue existing response {ForLog(url)}");
                return running;
            }
            Log.Info($"[BundleService] Remove response {ForLog(url)}");
            _responses.Remove(url);
        }

        var handler = new BundleResponseHandler<T>(url, new ProgressNotifier());
        handler.SetInProcess();
        Log.Info($"[BundleService] LoadBundle url {ForLog(url)}");
        _responses[url] = handler;
        Start(handler, key, bundleName);
        return handler;
    }

    public void Dispose() => _downloader.Dispose();

    private BundleResponseHandler<T> LoadBy<T>(string key, string? url, string bundleName, string path) where T : class
    {
        if (url != null) return LoadBundle<T>(key, url, bundleName);
        var refused = new BundleResponseHandler<T>(path, null);
        refused.SetInProcess();
        var reason = $"'{path}' is not a bundle path";
        Log.Warning($"[BundleService] Request exception {reason} 0");
        _loop.Dispatcher.Post(() => refused.Fail(reason));
        return refused;
    }

    private void Start<T>(BundleResponseHandler<T> handler, string key, string bundleName) where T : class
    {
        var preview = typeof(T) == typeof(Sprite);
        if (TryPackedFile(handler.Url, out var file))
        {
            RunRead(handler, key, bundleName, diskKey: null, () =>
            {
                try
                {
                    return Read(File.ReadAllBytes(file), preview);
                }
                catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
                {
                    throw new IOException("no packed bundle at " + handler.Url);
                }
            });
            return;
        }

        if (!IsServerUrl(handler.Url))
        {
            _loop.Dispatcher.Post(() => OnFailed(handler, "not a packed path or a content server URL", 0));
            return;
        }

        var diskKey = DiskKey(handler.Url);
        var download = _downloader.Request(handler.Url, diskKey, TimeSpan.FromSeconds(Math.Max(1, _config.timeOutSec)));
        download.ProgressChanged += p => handler.Progress?.Report(p);
        download.Completed += d =>
        {
            if (d.Failure != DownloadFailure.None)
            {
                OnFailed(handler, d.Error ?? d.Failure.ToString(), d.StatusCode);
                return;
            }
            var bytes = d.Result;
            RunRead(handler, key, bundleName, diskKey, () => bytes == null ? ReadBytes.Refused("the download delivered no bytes") : Read(bytes, preview));
        };
    }

    /// <summary>
    /// Reads off the main thread and delivers on it. Whatever the read throws ends the request as
    /// failed with its reason, so no request is left running and no damaged copy stays on disk.
    /// </summary>
    private void RunRead<T>(BundleResponseHandler<T> handler, string key, string bundleName, string? diskKey, Func<ReadBytes> read)
        where T : class
    {
        _ = Task.Run(() =>
        {
            ReadBytes result;
            try
            {
                result = read();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The packed file could not be read: nothing is damaged, the request just fails.
                var reason = e.Message;
                _loop.Dispatcher.Post(() => OnFailed(handler, reason, 0));
                return;
            }
            catch (Exception e)
            {
                result = ReadBytes.Refused($"the bundle could not be read ({e.GetType().Name}): {e.Message}");
            }
            _loop.Dispatcher.Post(() =>
            {
                // A packed read has no steps of its own to show; its end still reaches the loading screen.
                handler.Progress?.Report(1);
                Deliver(handler, key, bundleName, result, diskKey);
            });
        });
    }

    /// <summary>The reader's result, or the reason the bytes never reached it whole.</summary>
    private readonly record struct ReadBytes(BundleReadResult? Read, string Reason)
    {
        public static implicit operator ReadBytes(BundleReadResult read) => new(read, read.Reason);
        public static ReadBytes Refused(string reason) => new(null, reason);
        public bool Failed => Read == null || Read.Failed;
    }

    private static BundleReadResult Read(byte[] bytes, bool preview) =>
        preview ? BundleReader.ReadPreview(bytes) : BundleReader.Read(bytes);

    private void Deliver<T>(BundleResponseHandler<T> handler, string key, string bundleName, ReadBytes read, string? diskKey)
        where T : class
    {
        if (read.Failed)
        {
            Refuse(handler, diskKey, "bad bundle: " + read.Reason);
            return;
        }

        LoadedBundle bundle;
        try
        {
            bundle = BundleObjectBuilder.Build(read.Read!.Bundle!, _loop.Renderer);
        }
        catch (Exception e)
        {
            Refuse(handler, diskKey, $"bundle could not be built ({e.GetType().Name}): {e.Message}");
            return;
        }

        // A handler given up meanwhile gets this outcome too, and Completed a second time.
        RemoveIfCurrent(handler);
        handler.SetSuccessResult(bundle);
        if (handler.Status == BundleResponseStatus.Succeeded) BundleCache.AddToCache(key, bundleName, handler.Result!);
    }

    // A bundle that cannot be used must not be served from the disk next time either.
    private void Refuse<T>(BundleResponseHandler<T> handler, string? diskKey, string reason) where T : class
    {
        if (diskKey != null) _downloader.Cache?.ReportDamaged(diskKey, reason);
        OnFailed(handler, reason, 0);
    }

    private void OnFailed<T>(BundleResponseHandler<T> handler, string error, int code) where T : class
    {
        RemoveIfCurrent(handler);
        Log.Warning($"[BundleService] Request exception {error} {code}");
        handler.Fail(error);
    }

    // A given-up request that ends late leaves a newer request's entry alone.
    private void RemoveIfCurrent(IBundleResponseHandler handler)
    {
        if (!_responses.TryGetValue(handler.Url, out var current) || !ReferenceEquals(current, handler)) return;
        Log.Info($"[BundleService] Remove response {ForLog(handler.Url)}");
        _responses.Remove(handler.Url);
    }

    private bool TryPackedFile(string url, out string file)
    {
        file = "";
        if (!url.StartsWith(_packedUrlPrefix, StringComparison.Ordinal)) return false;
        var path = url[_packedUrlPrefix.Length..];
        if (!IsContentPath(path)) return false;
        if (StoragePath.Inside(_packedRoot, PackedFolder + path + BundleExtension) is not { } full) return false;
        file = full;
        return true;
    }

    private bool IsServerUrl(string url) =>
        _config.path.Length > 0 && url.StartsWith(_config.path, StringComparison.Ordinal)
        && WebUrl.IsWeb(url);

    /// <summary>Where the disk cache keeps a server bundle: "android_v1/Levels/3/lvl_reg_00042".</summary>
    private string? DiskKey(string url)
    {
        int version;
        string rest;
        if (url.StartsWith(_config.PathV2, StringComparison.Ordinal)) (version, rest) = (2, url[_config.PathV2.Length..]);
        else if (url.StartsWith(_config.Path, StringComparison.Ordinal)) (version, rest) = (1, url[_config.Path.Length..]);
        else return null;
        if (_config.pathPostfix.Length > 0)
        {
            if (!rest.EndsWith(_config.pathPostfix, StringComparison.Ordinal)) return null;
            rest = rest[..^_config.pathPostfix.Length];
        }
        var path = Uri.UnescapeDataString(rest);
        return IsContentPath(path) ? ContentUrls.CacheKey(path, version) : null;
    }

    private static BundleServiceConfig MissingConfig()
    {
        Log.Error("[BundleService] no \"BundleServiceConfig\" resource; server bundles cannot load");
        return new BundleServiceConfig();
    }

    // A postfix may carry an access token; the log gets the address and path only.
    private static string ForLog(string url) =>
        WebUrl.IsWeb(url) ? WebUrl.ForLog(url) : url;

    private sealed class LoopDispatcher(EngineLoop loop) : IMainThreadDispatcher
    {
        public void Post(Action action) => loop.Dispatcher.Post(action);
    }
}
