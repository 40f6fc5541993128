/*
 * Drives HttpDownloader against a local test server whose faults can be set per test, and checks
 * how each download ends, what reaches the cache and when callbacks run. Transfers proceed in the
 * background, but their results are posted to a FrameQueueDispatcher and take effect when the test
 * pumps it, which stands for one game frame. DownloadRig ties server, queue, cache and downloader
 * together and must be disposed to free them. Tests therefore either pump until a handle is done,
 * or hold back the pump on purpose to look at the state in between. The last class tests the queue
 * with little or no downloading.
 */
using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.ContentServer.Tests;

/// <summary>A downloader, a frame queue and a disk cache in a temp folder, talking to a test server.</summary>
public sealed class DownloadRig : IAsyncDisposable
{
    public readonly FrameQueueDispatcher Frames = new();
    public readonly List<string> Log = [];
    /// <summary>
    /// A constructor cannot await the server start, so StartAsync fills these fields; a rig made
    /// with new alone would hold nulls.
    /// </summary>
    public TestServer Server = null!;
    public DiskCache Cache = null!;
    public HttpDownloader Downloader = null!;
    private string _cacheFolder = "";

    /// <summary>
    /// The short default timeout keeps failing tests quick; tests that drip a body slowly pass 5
    /// seconds so that the drip does not run into it.
    /// </summary>
    public static async Task<DownloadRig> StartAsync(double timeoutSeconds = 1, long maxBytes = HttpDownloaderOptions.DefaultMaxBytes)
    {
        var rig = new DownloadRig { Server = await TestServer.StartAsync() };
        rig._cacheFolder = Directory.CreateTempSubdirectory("pp-cache-").FullName;
        // The cache must exist before the downloader, which takes it in its options; both write to
        // the same log.
        rig.Cache = new DiskCache(rig._cacheFolder, rig.AddLog);
        rig.Downloader = new HttpDownloader(rig.Frames, new HttpDownloaderOptions
        {
            Timeout = TimeSpan.FromSeconds(timeoutSeconds),
            MaxBytes = maxBytes,
            Cache = rig.Cache,
            Log = rig.AddLog,
        });
        return rig;
    }

    public string Url => Server.LevelUrl();
    public const string Key = "android_v1/Levels/1/lvl_reg_00001";

    /// <summary>
    /// Counts are looked up by the path as sent, with %2F still escaped, because AbsolutePath does
    /// not decode it.
    /// </summary>
    public int ServerCount => Server.Host.Stats.CountOf(new Uri(Url).AbsolutePath);

    /// <summary>
    /// Lists what is on disk and not the cache's keys, so a temporary file left behind counts too.
    /// </summary>
    public string[] CacheFiles() => Directory.GetFiles(Cache.Root, "*", SearchOption.AllDirectories);

    /// <summary>
    /// Waiting has to pump, since a transfer's result reaches the handle through the queue. The
    /// helper class is written with its namespace because the Frames field hides its name here.
    /// </summary>
    public Task UntilDone(DownloadHandle handle) => ContentServer.Tests.Frames.PumpUntilAsync(Frames, () => handle.IsDone);

    private void AddLog(string line)
    {
        // Lines may come from a background transfer while the test runs, so each write to the list
        // takes the lock.
        lock (Log) Log.Add(line);
    }

    public async ValueTask DisposeAsync()
    {
        // The downloader goes first, so that it is shut down before the server and the cache
        // folder it uses disappear.
        Downloader.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(_cacheFolder, recursive: true);
    }
}

public sealed class FailedDownloadsEndWithAReason
{
    public static TheoryData<string, DownloadFailure> Faults => new()
    {
        { "missing", DownloadFailure.HttpStatus },
        { "500", DownloadFailure.HttpStatus },
        { "stall", DownloadFailure.Timeout },
        { "slow-drip-past-timeout", DownloadFailure.Timeout },
        { "truncate", DownloadFailure.Truncated },
        { "truncate-at-zero", DownloadFailure.Truncated },
        { "oversize", DownloadFailure.TooLarge },
        { "refused", DownloadFailure.Network },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task FailsAndLeavesNothingInTheCache(string fault, DownloadFailure expected)
    {
        // Only the "oversize" row lowers the limit, to 1000 bytes. It has no case in the switch
        // below: the server answers normally and the limit alone makes the download fail.
        await using var rig = await DownloadRig.StartAsync(timeoutSeconds: 0.6, maxBytes: fault == "oversize" ? 1000 : HttpDownloaderOptions.DefaultMaxBytes);
        var url = rig.Url;
        switch (fault)
        {
            // No bundle with this name is on the server, so it answers 404.
            case "missing": url = url.Replace("00001", "00002"); break;
            case "500": rig.Server.Fault(new FaultRule { Kind = FaultKind.Status, Status = 500 }); break;
            case "stall": rig.Server.Fault(new FaultRule { Kind = FaultKind.Stall }); break;
            // At 100 bytes every 100 ms, about 600 bytes pass before the 0.6 s are over, and no
            // single gap comes near the limit. The row fails with Timeout only if the limit covers
            // the whole transfer and not just the wait for the next piece.
            case "slow-drip-past-timeout": rig.Server.Fault(new FaultRule { Kind = FaultKind.Drip, Bytes = 100, IntervalMs = 100 }); break;
            case "truncate": rig.Server.Fault(new FaultRule { Kind = FaultKind.Truncate, SendBytes = 1000 }); break;
            // Even with no body byte received, the failure must be Truncated and not Network.
            case "truncate-at-zero": rig.Server.Fault(new FaultRule { Kind = FaultKind.Truncate, SendBytes = 0 }); break;
            // Nothing is expected to listen on port 1, so the connection is refused before any
            // HTTP exchange.
            case "refused": url = "http://127.0.0.1:1/android_v1%2Fx"; break;
        }

        // The cache key is passed although the download must fail; without it the empty cache
        // checked below would prove nothing.
        var handle = rig.Downloader.Request(url, DownloadRig.Key);
        await rig.UntilDone(handle);

        Assert.Equal(DownloadStatus.Failed, handle.Status);
        // Assert.True is used for its message, which shows the actual failure and error text when
        // a row breaks.
        Assert.True(expected == handle.Failure, $"{handle.Failure}: {handle.Error}");
        Assert.False(string.IsNullOrWhiteSpace(handle.Error));
        Assert.Null(handle.Result);
        Assert.Empty(rig.CacheFiles());
        Assert.Equal(0, rig.Downloader.InFlightCount);
        if (fault is "missing" or "500")
            Assert.Equal(fault == "missing" ? 404 : 500, handle.StatusCode);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("jar:file:///app.apk!/assets/Local/Levels/1/lvl_reg_00001")]
    [InlineData("not a url")]
    public async Task OnlyHttpUrlsAreFetched(string url)
    {
        await using var rig = await DownloadRig.StartAsync();
        // A bad address does not throw from Request. It gives a handle that fails like any other,
        // once the queue is pumped.
        var handle = rig.Downloader.Request(url);
        await rig.UntilDone(handle);
        Assert.Equal(DownloadFailure.BadUrl, handle.Failure);
    }
}

public sealed class SuccessfulDownloads
{
    [Fact]
    public async Task SlowDripReportsRisingProgressOncePerFrameAndCaches()
    {
        await using var rig = await DownloadRig.StartAsync(timeoutSeconds: 5);
        rig.Server.Fault(new FaultRule { Kind = FaultKind.Drip, Bytes = 500, IntervalMs = 40 });
        var reports = new List<float>();
        var completions = 0;

        var handle = rig.Downloader.Request(rig.Url, DownloadRig.Key);
        // Subscribing after Request loses nothing, because reports are delivered during a pump and
        // none has run yet.
        handle.ProgressChanged += reports.Add;
        handle.Completed += _ => completions++;
        Assert.Equal(DownloadStatus.InProcess, handle.Status);

        var perFrame = new List<int>();
        await Frames.PumpUntilAsync(rig.Frames, () =>
        {
            // The condition is checked again and again while pumping, so this records how many
            // reports had arrived at each check.
            perFrame.Add(reports.Count);
            return handle.IsDone;
        });

        Assert.Equal(DownloadStatus.Succeeded, handle.Status);
        Assert.Equal(TestServer.Level, handle.Result);
        Assert.Equal(1, completions);
        Assert.True(reports.Count >= 4, $"only {reports.Count} progress reports");
        // Sorting and removing duplicates leaves the list unchanged only if it rises strictly:
        // 0.2, 0.5, 1 passes, while 0.2, 0.2, 1 fails.
        Assert.Equal(reports.OrderBy(p => p).Distinct(), reports);
        Assert.Equal(1f, reports[^1]);
        Assert.All(reports, p => Assert.InRange(p, 0f, 1f));
        // Never more than one report per pumped frame, plus the final 1 beside the completion.
        Assert.All(perFrame.Zip(perFrame.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0, 2));

        Assert.True(rig.Cache.TryRead(DownloadRig.Key, out var stored));
        Assert.Equal(TestServer.Level, stored);
    }

    [Fact]
    public async Task CompletionNeverHappensInsideTheRequestCall()
    {
        await using var rig = await DownloadRig.StartAsync();
        var handle = rig.Downloader.Request(rig.Url, DownloadRig.Key);
        // The transfer has time to finish here, but without a pump the handle must stay open.
        await Task.Delay(300);
        Assert.False(handle.IsDone);
        await rig.UntilDone(handle);

        // Cache hit: no progress, no network, still not before the next frame.
        var before = rig.ServerCount;
        var hit = rig.Downloader.Request(rig.Url, DownloadRig.Key);
        // A cache hit starts as None, whereas a request that goes to the network is InProcess as
        // soon as Request returns.
        Assert.Equal(DownloadStatus.None, hit.Status);
        Assert.False(hit.HasProgress);
        // A single pump is enough to finish a hit, so there is no waiting loop here.
        rig.Frames.Pump();
        Assert.Equal(DownloadStatus.Succeeded, hit.Status);
        Assert.True(hit.FromCache);
        Assert.Equal(TestServer.Level, hit.Result);
        Assert.Equal(before, rig.ServerCount);
    }

    [Fact]
    public async Task DamagedCacheEntryIsDroppedReportedAndDownloadedAgain()
    {
        await using var rig = await DownloadRig.StartAsync();
        await rig.UntilDone(rig.Downloader.Request(rig.Url, DownloadRig.Key));
        var file = Assert.Single(rig.CacheFiles());
        var bytes = File.ReadAllBytes(file);
        // Inverting the last byte keeps the file length, so only a check of the content can notice
        // the damage.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
        var damaged = new List<string>();
        rig.Cache.Damaged += (key, _) => damaged.Add(key);

        var again = rig.Downloader.Request(rig.Url, DownloadRig.Key);
        // No pump has run since the request, so the cache is read, and the damage reported, inside
        // the Request call itself.
        Assert.Equal([DownloadRig.Key], damaged);
        await rig.UntilDone(again);

        Assert.False(again.FromCache);
        Assert.Equal(TestServer.Level, again.Result);
        // One request for the first download and one for the replacement.
        Assert.Equal(2, rig.ServerCount);
    }
}

public sealed class SharedInFlightRequests
{
    [Fact]
    public async Task TwoRequestsForOneUrlShareOneDownload()
    {
        await using var rig = await DownloadRig.StartAsync(timeoutSeconds: 5);
        // The drip keeps the first download running while the second request is made. No cache key
        // is given, so a later request has to go to the server again.
        rig.Server.Fault(new FaultRule { Kind = FaultKind.Drip, Bytes = 1000, IntervalMs = 30 });
        var first = rig.Downloader.Request(rig.Url);
        var second = rig.Downloader.Request(rig.Url);
        var seen = new List<string>();
        first.Completed += _ => seen.Add("first");
        second.Completed += _ => seen.Add("second");

        Assert.Same(first, second);
        await rig.UntilDone(first);
        // Pumps on for a moment after the end, so that a second, late completion would show up in
        // the list.
        await Frames.PumpForAsync(rig.Frames, 0.1);

        Assert.Equal(["first", "second"], seen);
        Assert.Equal(1, rig.ServerCount);
        Assert.Equal(0, rig.Downloader.InFlightCount);

        // A finished download leaves the in-flight table, so the same address now starts a new
        // transfer with its own handle.
        var third = rig.Downloader.Request(rig.Url);
        Assert.NotSame(first, third);
        await rig.UntilDone(third);
        Assert.Equal(2, rig.ServerCount);
    }

    [Fact]
    public async Task CancelledRequestNeverRemovesTheNewerEntry()
    {
        await using var rig = await DownloadRig.StartAsync(timeoutSeconds: 5);
        // Times = 1 lets the old request use up the stall, so that the newer one falls to the drip
        // rule after it.
        var stall = new FaultRule { Kind = FaultKind.Stall, Times = 1 };
        rig.Server.Fault(stall, new FaultRule { Kind = FaultKind.Drip, Bytes = 500, IntervalMs = 60 });
        var old = rig.Downloader.Request(rig.Url, DownloadRig.Key);
        var oldCompletions = 0;
        old.Completed += _ => oldCompletions++;
        // Wait until the server holds the old request in its stall: counted alone, a cancel could
        // come before the rule is taken, and the newer request would stall instead.
        await Frames.PumpUntilAsync(rig.Frames, () => Volatile.Read(ref stall.Used) == 1);

        // Cancel takes effect at once: status, failure and the Completed call are all checked
        // before the next pump.
        old.Cancel();
        Assert.Equal(DownloadStatus.Failed, old.Status);
        Assert.Equal(DownloadFailure.Cancelled, old.Failure);
        Assert.Equal(1, oldCompletions);

        var newer = rig.Downloader.Request(rig.Url, DownloadRig.Key);
        Assert.NotSame(old, newer);
        // The given-up transfer winds down while the newer one drips.
        await Frames.PumpForAsync(rig.Frames, 0.25);
        Assert.False(newer.IsDone);
        // Both requests share one address. If the old transfer's cleanup removed the entry by
        // address alone, the newer handle would be gone from the table here.
        Assert.Same(newer, rig.Downloader.GetInFlight(rig.Url));

        await rig.UntilDone(newer);
        Assert.Equal(DownloadStatus.Succeeded, newer.Status);
        Assert.Equal(DownloadStatus.Failed, old.Status);
        Assert.Null(old.Result);
        Assert.Equal(1, oldCompletions);
        Assert.Equal(0, rig.Downloader.InFlightCount);
    }

    [Fact]
    public async Task DataArrivingAfterCancelDoesNotTurnTheFailureIntoSuccess()
    {
        await using var rig = await DownloadRig.StartAsync();
        var handle = rig.Downloader.Request(rig.Url, DownloadRig.Key);
        var completions = 0;
        handle.Completed += _ => completions++;
        // Wait, without pumping, until the finished transfer's completion sits in the frame queue.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (rig.Frames.Pending < 2 && DateTime.UtcNow < deadline) await Task.Delay(5);
        // Both posts are still waiting, since nothing has pumped; the handle does not yet know
        // that its data has arrived.
        Assert.Equal(2, rig.Frames.Pending);

        handle.Cancel();
        // This pump runs the queued completion against a handle that has already failed. It must
        // leave the status alone, raise no second Completed and store nothing in the cache.
        await Frames.PumpForAsync(rig.Frames, 0.05);

        Assert.Equal(DownloadStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        Assert.Equal(1, completions);
        Assert.Empty(rig.CacheFiles());
    }
}

public sealed class FrameQueueRunsPostsNextFrame
{
    [Fact]
    public void WorkPostedDuringAPumpWaitsForTheNextPump()
    {
        var frames = new FrameQueueDispatcher();
        var ran = new List<string>();
        frames.Post(() =>
        {
            ran.Add("a");
            frames.Post(() => ran.Add("b"));
        });

        // Pump returns how many posts it ran. Draining the queue until it was empty would give 2
        // here and run "b" in the same frame.
        Assert.Equal(1, frames.Pump());
        Assert.Equal(["a"], ran);
        Assert.Equal(1, frames.Pump());
        Assert.Equal(["a", "b"], ran);
    }

    [Fact]
    public void AThrowingSubscriberDoesNotSilenceTheOthers()
    {
        var frames = new FrameQueueDispatcher();
        using var downloader = new HttpDownloader(frames);
        var handle = downloader.Request("not a url");
        var others = 0;
        // The throwing subscriber is added first, so a plain event call would stop before reaching
        // the second one.
        handle.Completed += _ => throw new InvalidOperationException("subscriber bug");
        handle.Completed += _ => others++;

        // The failure may be posted from another thread, so the test waits up to 5 seconds for it
        // to arrive in the queue.
        SpinWait.SpinUntil(() => frames.Pending > 0, TimeSpan.FromSeconds(5));
        // The exception still reaches whoever pumps, but only after the other subscriber has run
        // and the handle has its final status.
        Assert.Throws<InvalidOperationException>(() => frames.Pump());
        Assert.Equal(1, others);
        Assert.Equal(DownloadStatus.Failed, handle.Status);
    }
}
