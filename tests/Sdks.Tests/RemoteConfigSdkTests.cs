/*
 * Tests RemoteConfigSdk against a live ConfigServer. A document passes through two steps: Fetch
 * obtains it, and Activate puts its values in force and keeps them for later instances over the
 * same folder. FetchAsync and ActivateAsync turn the callbacks into awaitable calls by pumping
 * frames until the answer arrives. xUnit runs InitializeAsync before each case and DisposeAsync
 * after it, so server, folder and scheduler are new each time.
 */
using PicturePuzzle.ContentServer;

namespace PicturePuzzle.Sdks.Tests;

public sealed class RemoteConfigFetchesFromTheContentServer : IAsyncLifetime
{
    /// <summary>
    /// The space after the colon in the nested object matters, because the object is later compared
    /// as raw text.
    /// </summary>
    private const string Document = """{"android_config_version": 7, "android_hint": {"start_hint_count": 9}, "privacy_enable": false}""";
    private readonly TempFolder _data = new();
    private readonly ManualSdkScheduler _scheduler = new();
    /// <summary>
    /// Filled by InitializeAsync before the test body runs, hence the null-forgiving start value.
    /// </summary>
    private ConfigServer _server = null!;

    public async Task InitializeAsync() => _server = await ConfigServer.StartAsync(Document);

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _data.Dispose();
    }

    /// <summary>
    /// Each call plays a new run over the same data folder, so kept values carry over from one
    /// instance to the next.
    /// </summary>
    private RemoteConfigSdk NewSdk(double timeoutSec = 5) =>
        new(_data.Path, _server.DocumentUrl, TimeSpan.FromSeconds(timeoutSec), _scheduler);

    private async Task<FetchResult> FetchAsync(RemoteConfigSdk sdk, TimeSpan? cacheAge = null)
    {
        FetchResult? result = null;
        // Without an age the limit is zero, so a kept document is too old and the server must be
        // asked.
        sdk.Fetch(cacheAge ?? TimeSpan.Zero, r => result = r);
        await ConfigServer.PumpUntilAsync(_scheduler, () => result != null);
        return result!;
    }

    private async Task ActivateAsync(RemoteConfigSdk sdk)
    {
        var done = false;
        // The callback's argument is ignored: this waits for completion only, and callers check
        // the values themselves.
        sdk.Activate(_ => done = true);
        await ConfigServer.PumpUntilAsync(_scheduler, () => done);
    }

    [Fact]
    public async Task FetchedValuesComeInForceOnActivationAndStayForTheNextRun()
    {
        using (var sdk = NewSdk())
        {
            Assert.True((await FetchAsync(sdk)).Succeeded);
            Assert.Equal(LastFetchStatus.Success, sdk.LastFetchStatus);
            // A successful fetch alone changes nothing that GetValue returns.
            Assert.True(sdk.GetValue("android_config_version").IsAbsent);

            await ActivateAsync(sdk);
            Assert.Equal(7, sdk.GetValue("android_config_version").LongValue);
            // A nested object is handed out as its JSON text, spacing included.
            Assert.Equal("""{"start_hint_count": 9}""", sdk.GetValue("android_hint").StringValue);
            Assert.False(sdk.GetValue("privacy_enable").BooleanValue);
            Assert.Equal(ValueSource.Remote, sdk.GetValue("privacy_enable").Source);
        }

        using var nextRun = NewSdk();
        // Neither Fetch nor Activate is called on this instance, so its values come from what the
        // first run kept.
        Assert.True(nextRun.HasActivatedValues);
        Assert.Equal(7, nextRun.GetValue("android_config_version").LongValue);
    }

    /// <summary>
    /// Each row is a label for the assertion message and a fault; a null fault means that the
    /// document is deleted instead.
    /// </summary>
    public static TheoryData<string, FaultRule?> Failures => new()
    {
        { "missing document (404)", null },
        { "server error", new FaultRule { Match = "remote_config.json", Kind = FaultKind.Status, Status = 500 } },
        { "stall past the time-out", new FaultRule { Match = "remote_config.json", Kind = FaultKind.Stall } },
        { "truncated body", new FaultRule { Match = "remote_config.json", Kind = FaultKind.Truncate, SendBytes = 10 } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFailedFetchReportsFailureInTimeAndKeepsTheValuesInForce(string failure, FaultRule? rule)
    {
        // A healthy first run puts version 7 in force, giving the failed fetch something to
        // preserve. The fault must come after it.
        using (var first = NewSdk())
        {
            await FetchAsync(first);
            await ActivateAsync(first);
        }

        if (rule == null) File.Delete(_server.DocumentPath);
        else _server.Fault(rule);
        // One second is well below the 8 s checked here and the 10 s after which the pump throws.
        using var sdk = NewSdk(timeoutSec: 1);
        var started = DateTime.UtcNow;
        var result = await FetchAsync(sdk);

        Assert.False(result.Succeeded, failure);
        Assert.Equal(LastFetchStatus.Failure, sdk.LastFetchStatus);
        // A stall never answers by itself: an answer well before the pump gives up is the time-out at work.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(8), "the answer came within the time-out");
        // Activation after a failed fetch must still complete and leave version 7 in place.
        await ActivateAsync(sdk);
        Assert.Equal(7, sdk.GetValue("android_config_version").LongValue);
    }

    [Fact]
    public async Task ADocumentThatIsNotAnObjectFailsTheFetch()
    {
        // This is valid JSON, but an array has no names to look values up by.
        File.WriteAllText(_server.DocumentPath, "[1, 2]");
        using var sdk = NewSdk();
        Assert.False((await FetchAsync(sdk)).Succeeded);
    }

    [Fact]
    public async Task AYoungEnoughFetchIsAnsweredFromTheKeptDocument()
    {
        using var sdk = NewSdk();
        await FetchAsync(sdk);
        // From here the server answers 500, so success can only come from the kept document. The
        // fetch with age zero then shows that the fault is really active.
        _server.Fault(new FaultRule { Match = "remote_config.json", Kind = FaultKind.Status, Status = 500 });

        Assert.True((await FetchAsync(sdk, TimeSpan.FromHours(1))).Succeeded);
        Assert.False((await FetchAsync(sdk, TimeSpan.Zero)).Succeeded);
    }

    [Fact]
    public void ADamagedKeptDocumentIsMovedAsideAndReported()
    {
        // The damaged file must exist before the SDK is built, as the report is expected without
        // any fetch.
        File.WriteAllText(Path.Combine(_data.Path, RemoteConfigSdk.ActiveFileName), "{ not json");
        var reports = new List<string>();
        using var sdk = new RemoteConfigSdk(_data.Path, _server.DocumentUrl, TimeSpan.FromSeconds(1), _scheduler, report: reports.Add);

        Assert.False(sdk.HasActivatedValues);
        Assert.Single(reports);
        Assert.Single(Directory.GetFiles(_data.Path, RemoteConfigSdk.ActiveFileName + PicturePuzzle.Engine.AtomicFile.MovedAsideSuffix + "*"));
    }

    /// <summary>
    /// A null column means that reading as that type must throw FormatException. Empty text reads
    /// as 0 and false, "42" is a number but no boolean, and "1" is both.
    /// </summary>
    [Theory]
    [InlineData("", 0L, false)]
    [InlineData("42", 42L, null)]
    [InlineData("true", null, true)]
    [InlineData("1", 1L, true)]
    public void ValuesReadAsTheirType(string text, long? asLong, bool? asBool)
    {
        var value = new ConfigValue(text, ValueSource.Remote);
        if (asLong is { } l) Assert.Equal(l, value.LongValue);
        else Assert.Throws<FormatException>(() => value.LongValue);
        if (asBool is { } b) Assert.Equal(b, value.BooleanValue);
        else Assert.Throws<FormatException>(() => value.BooleanValue);
    }
}
