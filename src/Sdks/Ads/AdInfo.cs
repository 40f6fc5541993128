
namespace PicturePuzzle.Sdks;

/// <summary>What the network says of an ad; the revenue members are filled in for a paid impression.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, AdFormat Format)
{
    /// <summary>Counts the run's paid impressions from 1; 0 on an ad that has not been shown.</summary>
    public long ImpressionId { get; init; }
    public double Revenue { get; init; }
    public string RevenuePrecision { get; init; } = "";
    public string Placement { get; init; } = "";
    public string NetworkPlacement { get; init; } = "";
    public string AdFormatText => Format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        _ => "BANNER",
    };
}
