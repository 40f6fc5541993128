/*
 * Drives the simulated ad network from its settings file and checks initialisation, loading,
 * logging and recovery from bad settings. The SDK reads the file when constructed, so a test
 * writes its settings first. It then sets the key, initialises and loads ads, whose outcomes
 * arrive as events. Time moves only when a test advances the manual scheduler, which makes
 * latencies exact without waiting.
 */
using System.Text.Json;

namespace PicturePuzzle.Sdks.Tests;

public sealed class AdsSettingsFileDrivesTheNetwork : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ManualSdkScheduler _scheduler = new();

    public void Dispose() => _data.Dispose();

    private string SettingsPath => Path.Combine(_data.Path, AdsSettings.FileName);

    /// <summary>
    /// Starts from the defaults, so a test states just the values it changes. Call it before
    /// constructing the SDK.
    /// </summary>
    private void WriteSettings(Action<AdsSettings> change)
    {
        var settings = AdsSettings.CreateDefaults();
        change(settings);
        File.WriteAllText(SettingsPath, JsonSerializer.Serialize(settings, SdkSettingsFile.Json));
    }

    /// <summary>
    /// Uses the key from the SDK's own settings and advances by the configured latency, so
    /// initialisation is over when this returns.
    /// </summary>
    private AdsNetworkSdk StartedSdk()
    {
        var sdk = new AdsNetworkSdk(_data.Path, _scheduler);
        sdk.SetSdkKey(sdk.Settings.Account.SdkKey);
        sdk.InitializeSdk();
        _scheduler.Advance(sdk.Settings.InitLatencySec);
        return sdk;
    }

    [Fact]
    public void AMissingFileIsWrittenWithWellFormedAccountValuesThatNeverReachTheLog()
    {
        var sdk = StartedSdk();
        var account = sdk.Settings.Account;
        Assert.True(File.Exists(SettingsPath));
        Assert.Equal(86, account.SdkKey.Length);
        Assert.Matches("^[0-9a-f]{16}$", account.InterstitialUnit);
        // Format D is the hyphenated form of 32 hex digits.
        Assert.True(Guid.TryParseExact(account.BidAppKey, "D", out _));

        sdk.LoadInterstitial(account.InterstitialUnit);
        _scheduler.Advance(2);
        var log = string.Join("\n", sdk.ReadLog());
        // Proves the load was logged, so the absence checks below are not passing on an empty log.
        Assert.Contains("\"loaded\"", log);
        Assert.DoesNotContain(account.SdkKey, log);
        Assert.DoesNotContain(account.InterstitialUnit, log);
    }

    [Fact]
    public void ADamagedFileIsReportedKeptAndTheDefaultsRun()
    {
        // JSON cut off after a property name, so it cannot be parsed.
        File.WriteAllText(SettingsPath, "{ \"initLatencySec\": ");
        var reports = new List<string>();
        var sdk = new AdsNetworkSdk(_data.Path, _scheduler, reports.Add);

        Assert.Single(reports);
        // The damaged text is left as it was; the defaults apply in memory and do not overwrite
        // it.
        Assert.Equal("{ \"initLatencySec\": ", File.ReadAllText(SettingsPath));
        Assert.Equal(0.5, sdk.Settings.InitLatencySec);
    }

    [Fact]
    public void NullSectionsTakeTheirDefaultsWithOneReportAndAdsStillLoad()
    {
        // Writes a complete default file, so that the sections set to null below are its sole
        // defects.
        WriteSettings(_ => { });
        var text = File.ReadAllText(SettingsPath);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        foreach (var section in new[] { "interstitial", "rewarded", "banner", "bid", "network" }) doc[section] = null;
        doc["account"]!["bannerUnit"] = null;
        File.WriteAllText(SettingsPath, doc.ToJsonString());
        var reports = new List<string>();

        var sdk = new AdsNetworkSdk(_data.Path, _scheduler, reports.Add);
        sdk.SetSdkKey(sdk.Settings.Account.SdkKey);
        sdk.InitializeSdk();
        _scheduler.Advance(sdk.Settings.InitLatencySec);
        var loaded = 0;
        sdk.Interstitial.OnAdLoadedEvent += (_, _) => loaded++;
        sdk.LoadInterstitial(sdk.Settings.Account.InterstitialUnit);
        sdk.LoadBanner(sdk.Settings.Account.BannerUnit);
        _scheduler.Advance(2);

        var report = Assert.Single(reports);
        // All six nulls are named in one report, nested ones by their dotted path.
        Assert.Contains("interstitial, rewarded, banner, bid, network, account.bannerUnit", report);
        Assert.Equal(1, loaded);
        Assert.Equal(1, sdk.Settings.Banner.LatencySec);
        Assert.Equal("", sdk.Settings.Account.BannerUnit);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void InitialisationReportsWithinItsLatency(bool wellFormedKey, bool succeeds, bool expected)
    {
        WriteSettings(s => { s.InitLatencySec = 2; s.InitSucceeds = succeeds; });
        var sdk = new AdsNetworkSdk(_data.Path, _scheduler);
        AdsSdkConfiguration? reported = null;
        sdk.OnSdkInitializedEvent += c => reported = c;
        sdk.SetSdkKey(wellFormedKey ? sdk.Settings.Account.SdkKey : "short");
        // The event comes after the full 2 seconds even when initialisation fails; the outcome is
        // in its flag. Success needs both a well-formed key and the setting.
        sdk.InitializeSdk();

        _scheduler.Advance(1.9);
        Assert.Null(reported);
        _scheduler.Advance(0.1);
        Assert.Equal(expected, reported!.IsSuccessfullyInitialized);
    }

    [Fact]
    public void LoadsFailAsConfiguredThenFillAfterTheirLatency()
    {
        WriteSettings(s =>
        {
            // FailFirst makes the first two loads fail with the configured codes, and the third
            // fills.
            s.Interstitial = new AdFormatSettings { LatencySec = 1.5, FailFirst = 2, ErrorCode = AdsNetworkErrorCode.NetworkTimeout, MediationErrorCode = 7 };
            // A fill rate of 0 makes the load end in NoFill.
            s.Rewarded = new AdFormatSettings { LatencySec = 1, FillRate = 0 };
        });
        var sdk = StartedSdk();
        var outcomes = new List<string>();
        sdk.Interstitial.OnAdLoadedEvent += (_, info) => outcomes.Add("loaded " + info.NetworkName);
        sdk.Interstitial.OnAdLoadFailedEvent += (_, e) => outcomes.Add($"failed {e.Code} {e.MediatedNetworkErrorCode}");
        sdk.Rewarded.OnAdLoadFailedEvent += (_, e) => outcomes.Add("reward " + e.Code);
        var unit = sdk.Settings.Account.InterstitialUnit;

        for (var i = 0; i < 3; i++)
        {
            sdk.LoadInterstitial(unit);
            _scheduler.Advance(1.4);
            // At 1.4 of 1.5 seconds the current load has no outcome yet, so the count still equals
            // the number of finished loads.
            Assert.Equal(i, outcomes.Count);
            _scheduler.Advance(0.1);
        }
        sdk.LoadRewardedAd(sdk.Settings.Account.RewardedUnit);
        // A unit other than the configured one fails with its own code. It is reported within the
        // 1 second advanced below, without the 1.5 second load latency, and ahead of the rewarded
        // result requested earlier.
        sdk.LoadInterstitial("0000000000000000");
        _scheduler.Advance(1);

        Assert.Equal(new[]
        {
            "failed NetworkTimeout 7", "failed NetworkTimeout 7", "loaded SimNetwork", "failed InvalidAdUnitId -1", "reward NoFill",
        }, outcomes);
        Assert.True(sdk.IsInterstitialReady(unit));
        // Three loads of the real unit plus the one with the unknown unit: failed requests count
        // too.
        Assert.Equal(4, sdk.LoadRequests(AdFormat.Interstitial));
    }
}
