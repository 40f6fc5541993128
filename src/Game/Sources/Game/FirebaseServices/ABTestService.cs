/// <summary>A/B features switched on by remote test groups or by hand.</summary>
public static class ABTestService
{
    public enum Feature
    {
        Base = 0,
        disable_auto_sticking_v1 = 1,
        wrong_match_cross_v1 = 2,
        challanges_v1 = 3,
    }

    private static readonly List<Feature> _featureName = new();

    public static IReadOnlyList<Feature> Features => _featureName;

    public static void Init()
    {
    }

    public static bool IsFeatureAvailable(Feature feature) => _featureName.Contains(feature);

    // No duplicate check: the feature list keeps what was asked, in order.
    public static void EnableFeatureManually(Feature feature) => _featureName.Add(feature);
}
