using PicturePuzzle.Sdks;

/// <summary>
/// The player's A/B test group from the analytics SDK: a cohort name that replaces the remote
/// cohort, and a comma-separated list of features switched on for the player.
/// </summary>
public static class ABTestService
{
    public const double GroupWaitSec = 10;

    public enum Feature
    {
        Base = 0,
        disable_auto_sticking_v1 = 1,
        wrong_match_cross_v1 = 2,
        challanges_v1 = 3,
    }

    public enum ValueKey
    {
        cohort_name = 0,
        feature_name = 1,
    }

    private static readonly List<Feature> _featureName = new();

    /// <summary>What the analytics SDK calls as its remote-configuration listener.</summary>
    public static readonly IAbTestListener Listener = new SdkListener();

    public static AppConfig? Config { get; private set; }
    public static bool IsInTestGroup { get; private set; }
    public static string? CohortName { get; private set; }
    public static IReadOnlyList<Feature> Features => _featureName;

    public static void Init()
    {
        Config = new AppConfig(new AbTestValues());
        Config.Values.GroupDefinitionWaitSec = GroupWaitSec;
        Config.LoadDefaults();
    }

    public static void OnReceived(AbChangeResult result) => GameHost.Current.Log("[ABTest] values received: " + result);

    public static void OnPrepareToChange() => GameHost.Current.Log("[ABTest] values about to change");

    public static void OnChanged(AbChangeResult result, string? exceptionText)
    {
        if (result == AbChangeResult.Failure)
        {
            GameHost.Current.LogError("[ABTest] " + exceptionText);
            return;
        }
        if (result != AbChangeResult.Success || Config == null) return;

        Config.Values.ApplyConfig();
        IsInTestGroup = true;
        CohortName = Config.GetStringValue(ValueKey.cohort_name);
        var features = Config.GetStringValue(ValueKey.feature_name);
        _featureName.Clear();
        _featureName.AddRange(ParseFeatures(features));
        AnalyticService.Log(Ev.abtest, new Dictionary<string, object?> { ["cohort_name"] = CohortName, ["feature"] = features });
    }

    /// <summary>Names that are no feature, and empty pieces, are dropped; duplicates and order stay.</summary>
    public static List<Feature> ParseFeatures(string? features)
    {
        var list = new List<Feature>();
        foreach (var piece in (features ?? "").Split(','))
        {
            var name = piece.Trim();
            // Names only: a number would parse as an enum value too.
            if (name.Length == 0 || !Enum.GetNames<Feature>().Contains(name, StringComparer.Ordinal)) continue;
            list.Add(Enum.Parse<Feature>(name, ignoreCase: false));
        }
        return list;
    }

    public static bool IsFeatureAvailable(Feature feature) => _featureName.Contains(feature);

    // No duplicate check: the feature list keeps what was asked, in order.
    public static void EnableFeatureManually(Feature feature) => _featureName.Add(feature);

    /// <summary>Forgets the run's state, as a new launch would; tests start from here.</summary>
    internal static void Reset()
    {
        Config = null;
        IsInTestGroup = false;
        CohortName = null;
        _featureName.Clear();
    }

    private sealed class SdkListener : IAbTestListener
    {
        public void OnReceived(AbChangeResult result) => ABTestService.OnReceived(result);
        public void OnPrepareToChange() => ABTestService.OnPrepareToChange();
        public void OnChanged(AbChangeResult result, string? exceptionText) => ABTestService.OnChanged(result, exceptionText);
    }

    /// <summary>Reader of the test values.</summary>
    public sealed class AppConfig(AbTestValues values)
    {
        public AbTestValues Values { get; } = values;

        public void LoadDefaults() =>
            Values.SetDefaults(new Dictionary<string, string>
            {
                [nameof(ValueKey.cohort_name)] = "", [nameof(ValueKey.feature_name)] = "",
            });

        public string GetStringValue(ValueKey key) => Values.GetString(key.ToString());
    }
}
