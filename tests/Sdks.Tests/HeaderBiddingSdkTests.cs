/*
 * Drives HeaderBiddingSdk on a scheduler advanced by hand. Sdk builds an initialised instance with
 * chosen fill rate and key, and Request sends a video or banner request whose two callbacks both
 * write to _answers. That one list therefore shows how many answers came, of which kind and in
 * what order. xUnit makes a new instance for each case, so the list starts empty.
 */
namespace PicturePuzzle.Sdks.Tests;

/// <summary>The header-bidding stand-in: each request answers once, after the bid latency, with a bid or the reason there is none.</summary>
public sealed class HeaderBiddingSdkTests
{
    private const string Key = "3f2b8c1e-9a4d-4e7f-8b21-6c5d0a9e7f13", Slot = "a1b2c3d4-e5f6-4a7b-8c9d-0e1f2a3b4c5d";

    private readonly ManualSdkScheduler _scheduler = new();
    private readonly List<string> _answers = new();

    private HeaderBiddingSdk Sdk(double fillRate = 1, string key = Key)
    {
        var settings = AdsSettings.CreateDefaults();
        // A fixed seed keeps the fill decisions the same from run to run.
        settings.Seed = 5;
        // The tests look at 0.39 s and again at 0.41 s or later, on either side of this latency.
        settings.Bid.LatencySec = 0.4;
        settings.Bid.FillRate = fillRate;
        var sdk = new HeaderBiddingSdk(settings, _scheduler);
        sdk.Initialize(key);
        return sdk;
    }

    private void Request(HeaderBiddingSdk sdk, string slot = Slot, bool banner = false)
    {
        if (banner) sdk.LoadBannerRequest(320, 50, slot, bid => _answers.Add("bid " + bid), error => _answers.Add("error " + error));
        else sdk.LoadVideoRequest(1080, 1920, slot, bid => _answers.Add("bid " + bid), error => _answers.Add("error " + error));
    }

    [Theory]
    [InlineData(false, "1080x1920")]
    [InlineData(true, "320x50")]
    public void ABidComesAfterTheLatencyNamingTheRequestedSize(bool banner, string size)
    {
        var sdk = Sdk();
        Assert.True(sdk.IsInitialized);

        Request(sdk, banner: banner);
        _scheduler.Advance(0.39);
        Assert.Empty(_answers);
        _scheduler.Advance(0.02);

        // The first "bid " is added by Request, the rest is the bid itself. The doubled braces
        // yield a plain {32} in the pattern, so a banner bid reads "bid bid:320x50:" and 32 hex
        // digits.
        Assert.Matches($"^bid bid:{size}:[0-9a-f]{{32}}$", Assert.Single(_answers));
        Assert.Equal(1, sdk.Requests);
        Assert.Equal([banner ? (320, 50) : (1080, 1920)], sdk.RequestSizes);
        // Five more seconds would bring out a second answer to the same request.
        _scheduler.Advance(5);
        Assert.Single(_answers);
    }

    [Theory]
    [InlineData("an application key not in UUID form", "not-a-uuid", Slot, 1, "invalid request")]
    [InlineData("no application key", "", Slot, 1, "invalid request")]
    [InlineData("a slot not in UUID form", Key, "banner_slot", 1, "invalid request")]
    [InlineData("no fill", Key, Slot, 0, "no bid")]
    public void ARequestWithoutABidFailsOnceWithItsReason(string why, string key, string slot, double fillRate, string reason)
    {
        var sdk = Sdk(fillRate, key);
        // With a bad key the SDK stays uninitialised, but the request below must still be answered
        // through its error callback.
        Assert.Equal(key == Key, sdk.IsInitialized);

        Request(sdk, slot);
        // Refusals wait for the latency too, even when the input is invalid from the start.
        _scheduler.Advance(0.39);
        Assert.True(_answers.Count == 0, why + ": answered before the latency");
        _scheduler.Advance(5);

        Assert.Equal(["error " + reason], _answers);
    }

    [Fact]
    public void TheFillRateDecidesHowManyRequestsGetABid()
    {
        var sdk = Sdk(fillRate: 0.25);
        for (var i = 0; i < 400; i++) Request(sdk);
        _scheduler.Advance(1);

        Assert.Equal(400, _answers.Count);
        // 400 requests at 0.25 give about 100 bids with a standard deviation near 8.7, so the
        // range allows roughly 3.5 deviations each way.
        Assert.InRange(_answers.Count(a => a.StartsWith("bid ")), 70, 130);
        Assert.All(_answers.Where(a => a.StartsWith("error ")), a => Assert.Equal("error no bid", a));
    }
}
