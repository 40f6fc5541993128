/*
 * Follows paid ad impressions from the ad service to the two JSON-lines files written by the
 * attribution and cloud analytics SDKs. AdsWorld supplies the game, a simulated ad SDK and the
 * clock, and its Run lets ads load, appear and refresh. The tests then read the files back and
 * compare them line by line. The later classes check the banner's size, and the network name sent
 * when a banner is shown.
 */
using System.Text.Json;
using PicturePuzzle.Sdks;

public sealed class AdRevenueReachesAttributionAndCloudAnalytics : IDisposable
{
    private readonly AdsWorld _a = new();

    /// <summary>
    /// The field initializer has already built the world when this runs, so the attribution lines
    /// of Init land in that world's folder.
    /// </summary>
    public AdRevenueReachesAttributionAndCloudAnalytics() => SingularService.Init("user-1");

    public void Dispose() => _a.Dispose();

    /// <summary>
    /// A file that was never written gives an empty list, so a test can count zero records. The
    /// name is looked up only on lines of the wanted kind, because other kinds need not have one.
    /// </summary>
    private List<JsonElement> Lines(string file, string kind, string? name = null) =>
        File.Exists(_a.W.World.PathOf(file))
            ? File.ReadAllLines(_a.W.World.PathOf(file)).Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("kind").GetString() == kind && (name == null || e.GetProperty("name").GetString() == name)).ToList()
            : new List<JsonElement>();

    private List<JsonElement> Revenue => Lines(AttributionSdk.FileName, "ad_revenue");
    private List<JsonElement> Impressions => Lines(CloudAnalyticsSdk.FileName, "event", "ad_impression");

    [Theory]
    [InlineData(AdFormat.Interstitial, "INTER", 0.012)]
    [InlineData(AdFormat.Rewarded, "REWARDED", 0.0125)]
    [InlineData(AdFormat.Banner, "BANNER", 0.0008)]
    public void EveryPaidImpressionGoesOnceToBothSinks(AdFormat format, string adFormat, double value)
    {
        switch (format)
        {
            case AdFormat.Interstitial: _a.Ads.TryShowInterstitial(null, EAdPlacements.hint); break;
            case AdFormat.Rewarded: _a.Ads.TryShowRewardedVideo(null, EAdPlacements.hint); break;
            default: _a.Ads.ShowBanner(); break;
        }
        // Nothing closes the ad in this half second, so the revenue is due on display and does not
        // wait for the ad to be closed or rewarded.
        _a.Run(0.5);

        var record = Assert.Single(Revenue);
        Assert.Equal("sim_mediation", record.GetProperty("mediation_platform").GetString());
        Assert.Equal("USD", record.GetProperty("currency").GetString());
        Assert.Equal(value, record.GetProperty("revenue").GetDouble());
        Assert.Equal(adFormat, record.GetProperty("ad_type").GetString());
        Assert.Equal("SimNetwork", record.GetProperty("network_name").GetString());

        var impression = Assert.Single(Impressions).GetProperty("params");
        // The order of the parameters is compared as well as their names.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" },
            impression.EnumerateObject().Select(p => p.Name));
        Assert.Equal(value, impression.GetProperty("value").GetDouble());
        Assert.Equal("USD", impression.GetProperty("currency").GetString());
        Assert.Equal(adFormat, impression.GetProperty("ad_format").GetString());
        Assert.Equal("SimNetwork", impression.GetProperty("ad_source").GetString());
    }

    [Fact]
    public void ABannerRefreshPaysAgainWhileShownAndAHiddenBannerStaysHiddenAndUnpaid()
    {
        // Gives the banner time to load before it is shown.
        _a.Run(2);
        _a.Ads.ShowBanner();
        _a.Run(0.5);
        Assert.Single(Revenue);
        // One refresh period plus 1.5 s leaves room for one new banner to load and pay, but not
        // for a second.
        _a.Run(_a.Sdk.Settings.Banner.RefreshSec + 1.5);
        Assert.Equal(2, Revenue.Count);

        _a.Ads.HideBanner();
        // More than two refresh periods pass, so a banner that still refreshed while hidden would
        // have added revenue.
        _a.Run(_a.Sdk.Settings.Banner.RefreshSec * 2 + 3);
        Assert.False(_a.Sdk.IsBannerVisible);
        Assert.Equal(2, Revenue.Count);
        Assert.Equal(2, Impressions.Count);
    }

    [Fact]
    public void ARevenueCallbackForAShowTheGameDroppedIsReportedOnceAndBadAmountsNotAtAll()
    {
        // No interstitial is current, so the report has to be handled from the info alone. Sending
        // it twice with the same ImpressionId must count once.
        var info = new AdInfo("unit", "SimNetwork", AdFormat.Interstitial) { ImpressionId = 99, Revenue = 0.02 };
        Assert.Null(_a.Ads.CurrentInterstitial);
        _a.Ads.OnAdRevenuePaidEvent("unit", info);
        _a.Ads.OnAdRevenuePaidEvent("unit", info);
        // These use ImpressionId 0 so that they are not turned away merely as repeats of 99. NaN,
        // infinity and a negative amount each leave a warning and no revenue record.
        foreach (var bad in new[] { double.NaN, double.PositiveInfinity, -0.01 })
            _a.Ads.OnAdRevenuePaidEvent("unit", info with { ImpressionId = 0, Revenue = bad });

        Assert.Single(Revenue);
        Assert.Single(Impressions);
        Assert.Equal(3, _a.W.Events("warning").Count(e => e.Params.GetProperty("reason").GetString() == "ad_revenue_invalid"));
    }

    [Fact]
    public void AttributionLinesHoldEventsWithAndWithoutAttributesAndNoPurchase()
    {
        SingularService.SendEvent("first_open");
        SingularService.SendEvent("custom", new Dictionary<string, object?> { ["level"] = 3, ["mode"] = "Classic" });
        SingularService.SendInAppPurchase();

        var events = Lines(AttributionSdk.FileName, "event");
        Assert.Equal(new[] { "first_open", "custom" }, events.Select(e => e.GetProperty("name").GetString()));
        // Without attributes the key is missing altogether, not present as null or empty.
        Assert.False(events[0].TryGetProperty("attributes", out _));
        Assert.Equal(3, events[1].GetProperty("attributes").GetProperty("level").GetInt32());
        var kinds = File.ReadAllLines(_a.W.World.PathOf(AttributionSdk.FileName)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString());
        // The first two lines come from Init in the constructor. SendInAppPurchase adds no line of
        // its own.
        Assert.Equal(new[] { "init", "custom_user_id", "event", "event" }, kinds);
    }
}

public sealed class BannerSlotFollowsTheWindow
{
    [Theory]
    [InlineData(540, 960, 320, 50)]
    [InlineData(768, 1024, 728, 90)]
    [InlineData(1280, 800, 728, 90)]
    public void APhoneShapedWindowGetsThePhoneBannerAndAWideOneTheTabletBanner(int width, int height, int bannerWidth, int bannerHeight)
    {
        using var a = new AdsWorld(start: false);
        // This engine must be current before Ads.Init, because the banner size is chosen from the
        // window. That is why the world is made with start: false.
        using var engine = new PicturePuzzle.Engine.Headless.HeadlessEngine(a.W.World.Folder, width, height);
        engine.Loop.MakeCurrent();
        a.Ads.Init(true, () => { });
        a.Run(2);

        Assert.Equal((bannerWidth, bannerHeight), a.Sdk.BannerSize);
        a.Ads.ShowBanner();
        a.Run(0.1);
        // The height is given in units of a 1080 wide screen: 1080 * 50 / 320 = 168.75 for the
        // phone banner, and about 133.5 for the tablet one.
        Assert.Equal(1080f * bannerHeight / bannerWidth, a.Ads.VisibleBannerHeight, 3);
    }
}

public sealed class ShowedBannerNamesTheNetworkOnlyOnceABannerLoaded : IDisposable
{
    private readonly AdsWorld _a = new(start: false);

    public void Dispose() => _a.Dispose();

    /// <summary>
    /// Takes the last matching event, because the test shows the banner twice and wants the newer
    /// parameters each time.
    /// </summary>
    private JsonElement CloudParams() =>
        File.ReadAllLines(_a.W.World.PathOf(CloudAnalyticsSdk.FileName)).Select(l => JsonDocument.Parse(l).RootElement)
            .Last(e => e.GetProperty("kind").GetString() == "event" && e.GetProperty("name").GetString() == "showed_banner").GetProperty("params");

    [Fact]
    public void BeforeTheFirstBannerLoadTheAnalyticsEventLeavesTheNetworkOutAndTheCloudSendsABlank()
    {
        // The ads are not initialised yet, so no network is known. The showing is still logged as
        // a success.
        _a.Ads.ShowBanner();
        var early = _a.Events("showed_banner").Single();
        Assert.Equal("success", early.GetProperty("status").GetString());
        Assert.False(early.TryGetProperty("ad_network", out _));
        // The two sinks differ: the game's analytics leave the key out, while the cloud event
        // keeps it with a single space.
        Assert.Equal(" ", CloudParams().GetProperty("ad_network").GetString());

        _a.Ads.HideBanner();
        _a.Ads.Init(true, () => { });
        _a.Run(2);
        Assert.NotNull(_a.Ads.LoadedBannerNetwork);
        _a.Ads.ShowBanner();
        Assert.Equal("SimNetwork", _a.Events("showed_banner").Last().GetProperty("ad_network").GetString());
        Assert.Equal("SimNetwork", CloudParams().GetProperty("ad_network").GetString());
    }
}
