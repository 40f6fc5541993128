using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>A full-window ad on screen: what it is, when it began, and whether it has paid its reward.</summary>
public sealed class ShownAd(AdFormat format, string unit, AdInfo info, double countdownSec, DateTime startedUtc)
{
    public AdFormat Format { get; } = format;
    public string Unit { get; } = unit;
    public AdInfo Info { get; } = info;
    public double CountdownSec { get; } = Math.Max(0, countdownSec);
    public DateTime StartedUtc { get; } = startedUtc;
    public bool Rewarded { get; internal set; }
}

/// <summary>Draws what the simulated network shows: the full-window ad and the banner strip.</summary>
public interface IAdPresenter
{
    /// <summary>Shows the ad; its close button calls <see cref="AdsNetworkSdk.CloseAd"/>.</summary>
    void ShowAd(ShownAd ad, AdsNetworkSdk sdk);
    void CloseAd(ShownAd ad);
    /// <summary>Shows or hides the banner strip; width and height are the banner's size, its strip spans the window's width.</summary>
    void SetBanner(bool visible, int width, int height, Color background);

    /// <summary>Shows the network's debugger over everything; a presenter without one shows nothing.</summary>
    void ShowDebugger(AdsNetworkSdk sdk) { }
}
