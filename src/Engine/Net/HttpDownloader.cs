using System.Net;

namespace PicturePuzzle.Engine.Net;

public sealed class HttpDownloaderOptions
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(50);
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    /// <summary>From the start of a request until its last byte.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>Bodies larger than this are refused, announced or not.</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>Receives the bytes of successful downloads that name a cache key.</summary>
    public DiskCache? Cache { get; init; }

    /// <summary>Engine log; lines carry the "[Download]" tag.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Own transport (tests); by default every downloader shares one process-wide client.</summary>
    public HttpMessageHandler? Handler { get; init; }
}

/// <summary>
/// GETs URLs into memory. <see cref="Request"/> shares one transfer among all callers of a URL
/// while it runs and completes through the main-thread dispatcher; <see cref="FetchAsync"/> is the
/// bare transfer. Nothing here throws to the caller: every failure is a result with a reason.
/// </summary>
public sealed class HttpDownloader : IDisposable
{
    private const int ChunkSize = 16 * 1024;
    private static readonly Lazy<HttpClient> _sharedClient = new(() => CreateClient(new SocketsHttpHandler()));

    private readonly IMainThreadDispatcher _dispatcher;
    private readonly HttpDownloaderOptions _options;
    private readonly HttpClient _client;
    private readonly bool _ownsClient;
    private readonly Dictionary<string, DownloadHandle> _inFlight = new(StringComparer.Ordinal);

    public HttpDownloader(IMainThreadDispatcher dispatcher, HttpDownloaderOptions? options = null)
    {
        _dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        _options = options ?? new HttpDownloaderOptions();
        if (_options.Handler is { } handler)
        {
            _client = CreateClient(handler);
            _ownsClient = true;
        }
        else
        {
            _client = _sharedClient.Value;
        }
    }

    public DiskCache? Cache => _options.Cache;

    public int InFlightCount => _inFlight.Count;

    /// <summary>The handle a new request for the URL would join, if one is running.</summary>
    public DownloadHandle? GetInFlight(string url) => _inFlight.GetValueOrDefault(url);

    /// <summary>
    /// Main thread. Returns at once; the handle completes in a later frame. With a cache key the disk
    /// cache answers first, and a successful download is stored there before Completed is raised.
    /// </summary>
    public DownloadHandle Request(string url, string? cacheKey = null, TimeSpan? timeout = null)
    {
        var cache = _options.Cache;
        if (cacheKey is not null && cache is not null && cache.TryRead(cacheKey, out var cached))
        {
            var hit = new DownloadHandle(url, cacheKey, hasProgress: false);
            _dispatcher.Post(() => hit.Finish(DownloadResult.Success(200, cached), fromCache: true));
            return hit;
        }

        if (_inFlight.TryGetValue(url, out var running))
        {
            if (!running.IsDone) return running;
            _inFlight.Remove(url);
        }

        var handle = new DownloadHandle(url, cacheKey, hasProgress: true);
        handle.Start(ForgetIfCurrent);
        _inFlight[url] = handle;
        Log($"start {ForLog(url)}");
        var limit = timeout ?? _options.Timeout;
        _ = Task.Run(async () =>
        {
            var result = await FetchAsync(url, limit, p => handle.ReportProgress(p, _dispatcher), handle.Token);
            _dispatcher.Post(() => Complete(handle, result));
        });
        return handle;
    }

    /// <summary>Any thread. One GET with a time-out, the size cap and a check of the announced length.</summary>
    public async Task<DownloadResult> FetchAsync(string url, TimeSpan timeout, Action<float>? progress = null,
        CancellationToken cancellationToken = default)
    {
        if (!WebUrl.TryParse(url, out var uri))
            return DownloadResult.Fail(DownloadFailure.BadUrl, "not an http or https URL");

        using var timeoutCts = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeoutCts.Token, cancellationToken);
        var token = linked.Token;
        var cap = Math.Min(_options.MaxBytes, Array.MaxLength);
        long? length = null;
        long received = 0;
        var status = 0;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
            status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return DownloadResult.Fail(DownloadFailure.HttpStatus, $"HTTP {status} {response.ReasonPhrase}".TrimEnd(), status);

            length = response.Content.Headers.ContentLength;
            if (length > cap)
                return DownloadResult.Fail(DownloadFailure.TooLarge, $"body of {length} bytes is over the cap of {cap}", status);

            await using var body = await response.Content.ReadAsStreamAsync(token);
            var buffer = length is { } known ? new byte[known] : null;
            using var unknown = buffer is null ? new MemoryStream() : null;
            var chunk = buffer is null ? new byte[ChunkSize] : null;
            while (true)
            {
                int read;
                if (buffer is not null)
                {
                    if (received == buffer.Length)
                    {
                        // Length reached: anything more would be a broken server; a read tells.
                        if (await body.ReadAsync(new byte[1], token) > 0)
                            return DownloadResult.Fail(DownloadFailure.TooLarge, "body longer than its Content-Length", status);
                        break;
                    }
                    read = await body.ReadAsync(buffer.AsMemory((int)received, (int)Math.Min(ChunkSize, buffer.Length - received)), token);
                }
                else
                {
                    read = await body.ReadAsync(chunk, token);
                    unknown!.Write(chunk!, 0, read);
                }
                if (read == 0) break;
                received += read;
                if (received > cap)
                    return DownloadResult.Fail(DownloadFailure.TooLarge, $"body passed the cap of {cap} bytes", status);
                if (length > 0) progress?.Invoke((float)received / length.Value);
            }

            if (length is { } expected && received < expected)
                return Truncated(received, expected, status);
            return DownloadResult.Success(status, buffer ?? unknown!.ToArray());
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return DownloadResult.Fail(DownloadFailure.Cancelled, "cancelled", status);
        }
        catch (OperationCanceledException) when (timeoutCts.IsCancellationRequested)
        {
            return DownloadResult.Fail(DownloadFailure.Timeout, $"no complete answer within {timeout.TotalSeconds:0.###} s", status);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            if (length is { } expected && received < expected)
                return Truncated(received, expected, status);
            return DownloadResult.Fail(DownloadFailure.Network, e.Message, status);
        }
        catch (Exception e)
        {
            return DownloadResult.Fail(DownloadFailure.Network, $"{e.GetType().Name}: {e.Message}", status);
        }
    }

    public void Dispose()
    {
        foreach (var handle in _inFlight.Values.ToList())
            handle.Cancel();
        if (_ownsClient) _client.Dispose();
    }

    private void Complete(DownloadHandle handle, DownloadResult result)
    {
        ForgetIfCurrent(handle);
        if (handle.IsDone)
        {
            Log($"late answer dropped for {ForLog(handle.Url)}");
            return;
        }
        if (result.Succeeded && handle.CacheKey is { } key && _options.Cache is { } cache
            && !cache.TryWrite(key, result.Data!, out var error))
        {
            // The bytes are still good in memory; only the next run misses the cache.
            Log($"cache write of {key} failed: {error}");
        }
        if (!result.Succeeded)
            Log($"failed {ForLog(handle.Url)}: {result.Failure} {result.Error}");
        handle.Finish(result, fromCache: false);
    }

    // A newer request's entry under the same URL stays where it is.
    private void ForgetIfCurrent(DownloadHandle handle)
    {
        if (_inFlight.TryGetValue(handle.Url, out var current) && ReferenceEquals(current, handle))
            _inFlight.Remove(handle.Url);
    }

    private static DownloadResult Truncated(long received, long expected, int status) =>
        DownloadResult.Fail(DownloadFailure.Truncated, $"body ended after {received} of {expected} bytes", status);

    private static HttpClient CreateClient(HttpMessageHandler handler) =>
        new(handler, disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            DefaultRequestVersion = HttpVersion.Version11,
        };

    private static string ForLog(string url) => WebUrl.ForLog(url);

    private void Log(string line) => _options.Log?.Invoke("[Download] " + line);
}
