using PicturePuzzle.Sdks;

/// <summary>Settings of the simulated ads network that answer quickly, for worlds that step frames.</summary>
internal static class QuickAds
{
    public static AdsSettings Settings(double latencySec, double? showSec = null)
    {
        var settings = AdsSettings.CreateDefaults();
        settings.InitLatencySec = settings.Bid.LatencySec = latencySec;
        settings.Interstitial.LatencySec = settings.Rewarded.LatencySec = latencySec;
        if (showSec is { } show) settings.Interstitial.ShowSec = settings.Rewarded.ShowSec = show;
        return settings;
    }
}
