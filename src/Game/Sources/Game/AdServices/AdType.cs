/// <summary>The ad formats as analytics names them ("ad_type").</summary>
public enum AdType
{
    banner = 0,
    reward = 1,
    interstitial = 2,
}
