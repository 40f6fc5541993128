using PicturePuzzle.Sdks;

/// <summary>Attribution: start-up with the custom user id, and the marketing milestones.</summary>
public static partial class SingularService
{
    private static readonly List<string> _sent = new();
    private static AttributionSdk? _sdk;

    public static bool IsInitialized { get; set; }

    public static IReadOnlyList<string> Sent => _sent;

    /// <summary>Starts attribution with data sharing allowed and tracking opted in.</summary>
    public static void Init(string customUserId)
    {
        var host = GameHost.Current;
        // Bound to the host that starts it: its folder and clock.
        _sdk = new AttributionSdk(host.PersistentDataPath, () => host.UtcNow);
        _sdk.Initialize(limitDataSharing: false, trackingOptIn: true, OnLink);
        _sdk.SetCustomUserId(customUserId ?? "");
        IsInitialized = true;
    }

    public static void SendEvent(string name)
    {
        _sent.Add(name);
        _sdk?.Event(name);
    }

    public static void SendEvent(string name, Dictionary<string, object?> attributes)
    {
        _sent.Add(name);
        _sdk?.Event(name, attributes);
    }

    /// <summary>An ad-revenue record: the placement name is the network's placement, the placement id the game's.</summary>
    public static void SendRevenue(string currency, double revenue, string adUnitIdentifier, string networkName, string placement,
        string networkPlacement, string precision, string adType)
    {
        _sdk?.AdRevenue(new AttributionAdRevenue(ApplovinService.I.MediationPlatform, currency, revenue)
        {
            AdUnitId = adUnitIdentifier,
            NetworkName = networkName,
            PlacementName = networkPlacement,
            PlacementId = placement,
            Precision = precision,
            AdType = adType,
        });
    }

    /// <summary>The game sells nothing, so there is no purchase to report.</summary>
    public static void SendInAppPurchase()
    {
    }

    /// <summary>Forgets the run's state, as a new launch would; tests start from here.</summary>
    internal static void Reset()
    {
        _sdk = null;
        _sent.Clear();
        IsInitialized = false;
    }

    // Deep links have no destination in the game yet; they are noted, not followed.
    private static void OnLink(string link) => GameHost.Current.Log("[Attribution] deep link received");
}
