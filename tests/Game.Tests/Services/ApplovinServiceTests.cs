/*
 * Checks the start-up of the ad mediation service and how it loads and retries ads against a
 * simulated ads SDK. Each test writes SDK settings to disk, calls Init and moves the simulated
 * clock by exact amounts, so that latencies, time-outs and retry delays fall at known moments.
 * Results are read from the service's flags, the SDK's request counters and the recorded analytics
 * events. The settings have to be written before Init.
 */
using PicturePuzzle.Sdks;

public sealed class AdsStartUpAndLoadRetries : IDisposable
{
    private readonly ServicesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Sets short, fixed latencies and applies the test's own change last, so that it can override
    /// any of them.
    /// </summary>
    private void Settings(Action<AdsSettings> change)
    {
        var settings = AdsSettings.CreateDefaults();
        settings.InitLatencySec = 1;
        settings.Bid.LatencySec = 0.5;
        settings.Interstitial.LatencySec = 0.2;
        settings.Rewarded.LatencySec = 0.2;
        change(settings);
        _w.WriteSdkSettings(AdsSettings.FileName, settings);
    }

    /// <summary>
    /// Lists the "load_ad" states first and the "loaded_ad" states after them, so the order is by
    /// event name and not by time.
    /// </summary>
    private List<string> LoadStates(string adType) =>
        _w.Events("load_ad").Concat(_w.Events("loaded_ad"))
            .Where(e => e.Params.GetProperty("ad_type").GetString() == adType)
            .Select(e => e.Params.GetProperty("state").GetString()!).ToList();

    [Fact]
    public void ReadyReportRunsTheStartUpActionThenSetsUpTheUnitsAndOnlyThenTheFlag()
    {
        Settings(_ => { });
        var ranAt = new List<bool>();
        ApplovinService.I.Init(true, () => ranAt.Add(ApplovinService.I.IsAppLovinInitialized));

        // The SDK reports ready after 1 s: at 0.9 s the flag must still be down, and the next 0.1
        // s raises it.
        _w.Host.Step(0.9);
        Assert.False(ApplovinService.I.IsAppLovinInitialized);
        _w.Host.Step(0.1);

        Assert.True(ApplovinService.I.IsAppLovinInitialized);
        Assert.True(ApplovinService.I.AreAdUnitsSetUp);
        // The single false shows that the action ran once and saw the flag still down, so start-up
        // work comes before the service counts as initialized.
        Assert.Equal(new[] { false }, ranAt);
        Assert.Equal("success", _w.Events("mediation_initialized").Single().Params.GetProperty("status").GetString());
        Assert.True(ApplovinService.I.Sdk!.HasUserConsent);
    }

    [Fact]
    public void TheFirstInterstitialLoadGoesOutBeforeTheBidAndASecondFollowsIt()
    {
        Settings(_ => { });
        ApplovinService.I.Init(true, () => { });
        _w.Host.Step(1);
        var sdk = ApplovinService.I.Sdk!;
        // At the ready report only the interstitial is requested; the rewarded ad waits for its
        // bid.
        Assert.Equal(1, sdk.LoadRequests(AdFormat.Interstitial));
        Assert.Equal(0, sdk.LoadRequests(AdFormat.Rewarded));

        // The bids answer after 0.5 s. That sends the first rewarded request and a second
        // interstitial one, now with the bid response attached to the unit.
        _w.Host.Step(0.5);
        Assert.Equal(2, sdk.LoadRequests(AdFormat.Interstitial));
        Assert.Equal(1, sdk.LoadRequests(AdFormat.Rewarded));
        Assert.True(sdk.LocalExtraParameters(sdk.Settings.Account.InterstitialUnit).ContainsKey("amazon_ad_response"));
        _w.Host.Step(0.5);
        Assert.Equal("SimNetwork", ApplovinService.I.LoadedInterNetwork);
        Assert.Equal("SimNetwork", ApplovinService.I.LoadedRewardNetwork);
    }

    [Fact]
    public void FailedLoadsRetryAfterDoublingDelaysCappedAt64AndASuccessResetsThem()
    {
        Settings(s =>
        {
            // No bid is filled, and the first nine interstitial loads fail at once, so the delays
            // between attempts are all that spreads them out.
            s.Bid.FillRate = 0;
            s.Interstitial.FailFirst = 9;
            s.Interstitial.ErrorCode = AdsNetworkErrorCode.NoFill;
            s.Interstitial.MediationErrorCode = 3;
            s.Interstitial.LatencySec = 0;
            s.Banner.RefreshSec = 0;
        });
        _w.Config.adsConfig.rewardEnable = true;
        ApplovinService.I.Init(true, () => { });
        var scheduler = _w.Host.ManualScheduler;
        // Requests made up to this point belong to Init and are skipped when the delays are
        // collected.
        var before = scheduler.Requested.Count;

        // The set-up load and the bid's load fail side by side; every failure raises the one attempt counter.
        _w.Host.Step(600, frame: 0.5);
        // Nine failures give nine waits: 2, 4, 8, 16, 32, then 64 four times. Even end to end they
        // take 318 s, well within the 600 s stepped. Filtering at 2 s drops shorter timers that
        // are not retries.
        var delays = scheduler.Requested.Skip(before).Where(d => d >= 2).ToList();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64, 64, 64 }, delays);
        Assert.Equal(0, ApplovinService.I.interstitialRetryAttempt);
        Assert.Equal(0, ApplovinService.I.rewardRetryAttempt);
        var failed = _w.Events("load_ad").First(e => e.Params.GetProperty("state").GetString() == "failed").Params;
        Assert.Equal("NoFill", failed.GetProperty("error_code").GetString());
        Assert.Equal(3, failed.GetProperty("mediation_error_code").GetInt64());
    }

    /// <summary>
    /// The delay is two to the power of the attempt: attempt 3 gives 8 and attempt 6 gives 64,
    /// while attempt 8 would give 256 and is capped.
    /// </summary>
    [Theory]
    [InlineData(1, 2.0)]
    [InlineData(3, 8.0)]
    [InlineData(6, 64.0)]
    [InlineData(8, 64.0)]
    public void RetryDelayDoublesUpTo64Seconds(int attempt, double seconds) => Assert.Equal(seconds, ApplovinService.RetryDelaySec(attempt));

    [Fact]
    public void ADisabledFormatSendsNoLoadAndNoEvent()
    {
        Settings(_ => { });
        _w.Config.adsConfig.rewardEnable = false;
        ApplovinService.I.Init(true, () => { });
        _w.Host.Step(3);

        Assert.Equal(0, ApplovinService.I.Sdk!.LoadRequests(AdFormat.Rewarded));
        Assert.Empty(LoadStates("reward"));
        // Two loads are expected, one from set-up and one after the bid. Sorting puts the started
        // states first, so the check does not depend on how the events interleave.
        Assert.Equal(new[] { "started", "started", "finished", "finished" }, LoadStates("interstitial").OrderByDescending(s => s == "started"));
    }

    [Fact]
    public void ANetworkThatNeverReportsLetsStartUpGoOnAfterTheTimeOutAndSetsUpLateWhenItDoes()
    {
        Settings(s => s.InitReports = false);
        var runs = 0;
        ApplovinService.I.Init(true, () => runs++);

        // Stops half a second short of the time-out to show that the wait is not cut early; the
        // next half second reaches it.
        _w.Host.Step(ApplovinService.InitTimeoutSec - 0.5);
        Assert.False(ApplovinService.I.IsAppLovinInitialized);
        _w.Host.Step(0.5);

        Assert.True(ApplovinService.I.IsAppLovinInitialized);
        // After the time-out the service counts as initialized so that the game can go on, but the
        // units are not set up and no load is sent. Code that needs ads has to look at both flags.
        Assert.False(ApplovinService.I.AreAdUnitsSetUp);
        Assert.Equal(1, runs);
        Assert.Contains(_w.Host.Lines, l => l.StartsWith("E [Ads] the mediation network did not report ready"));
        Assert.Equal(0, ApplovinService.I.Sdk!.LoadRequests(AdFormat.Interstitial));
    }
}
