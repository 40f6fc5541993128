using System.Security.Cryptography;

namespace PicturePuzzle.Sdks;

/// <summary>
/// "ads_settings.json": the account values the ads service passes to the network, and how the
/// simulated network behaves (latency, fill, failures), so every callback path can be driven.
/// </summary>
public sealed class AdsSettings
{
    public const string FileName = "ads_settings.json";

    public AdsAccount Account { get; set; } = new();

    /// <summary>Seconds until the network reports that it is initialised.</summary>
    public double InitLatencySec { get; set; } = 0.5;

    /// <summary>Whether the report says the start-up succeeded.</summary>
    public bool InitSucceeds { get; set; } = true;

    /// <summary>False simulates a network that never reports at all.</summary>
    public bool InitReports { get; set; } = true;

    /// <summary>The name of the network that serves the ads.</summary>
    public string Network { get; set; } = "SimNetwork";

    /// <summary>Seed of the fill draws; 0 draws from a fresh random source.</summary>
    public int Seed { get; set; }

    /// <summary>The name the analytics and attribution services know the mediation platform by.</summary>
    public string MediationPlatform { get; set; } = "sim_mediation";

    /// <summary>How exact the reported revenue is, as the network says it.</summary>
    public string RevenuePrecision { get; set; } = "exact";

    public AdFormatSettings Interstitial { get; set; } = new();
    public AdFormatSettings Rewarded { get; set; } = new() { Revenue = 0.0125 };
    public AdFormatSettings Banner { get; set; } = new() { Revenue = 0.0008 };
    public BidSettings Bid { get; set; } = new();

    /// <summary>
    /// Sections and texts a hand-edited file sets to null take the values a missing one would; gives
    /// the names of those it filled in.
    /// </summary>
    public List<string> FillNulls()
    {
        var filled = new List<string>();
        T Fill<T>(T? value, string name) where T : class, new()
        {
            if (value != null) return value;
            filled.Add(name);
            return new T();
        }
        Account = Fill(Account, "account");
        Interstitial = Fill(Interstitial, "interstitial");
        Rewarded = Fill(Rewarded, "rewarded");
        Banner = Fill(Banner, "banner");
        Bid = Fill(Bid, "bid");
        if (Network == null)
        {
            Network = "SimNetwork";
            filled.Add("network");
        }
        filled.AddRange(Account.FillNulls().Select(n => "account." + n));
        return filled;
    }

    /// <summary>Defaults with account values of the right form made afresh, so no key is built in.</summary>
    public static AdsSettings CreateDefaults() => new()
    {
        Account = new AdsAccount
        {
            SdkKey = RandomKey(86),
            BidAppKey = Guid.NewGuid().ToString("D"),
            InterstitialUnit = RandomHex(16),
            RewardedUnit = RandomHex(16),
            BannerUnit = RandomHex(16),
            BidInterstitialSlot = Guid.NewGuid().ToString("D"),
            BidRewardedSlot = Guid.NewGuid().ToString("D"),
            BidBannerPhoneSlot = Guid.NewGuid().ToString("D"),
            BidBannerTabletSlot = Guid.NewGuid().ToString("D"),
        },
    };

    private static string RandomKey(int length) =>
        RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-", length);

    private static string RandomHex(int length) => RandomNumberGenerator.GetHexString(length, lowercase: true);
}

/// <summary>Deployment values of the ads account; they are passed along, never logged.</summary>
public sealed class AdsAccount
{
    public string SdkKey { get; set; } = "";
    public string BidAppKey { get; set; } = "";
    public string InterstitialUnit { get; set; } = "";
    public string RewardedUnit { get; set; } = "";
    public string BannerUnit { get; set; } = "";
    public string BidInterstitialSlot { get; set; } = "";
    public string BidRewardedSlot { get; set; } = "";
    public string BidBannerPhoneSlot { get; set; } = "";
    public string BidBannerTabletSlot { get; set; } = "";

    /// <summary>Null texts become empty; gives the names of those it changed.</summary>
    public List<string> FillNulls()
    {
        var filled = new List<string>();
        string Fill(string? value, string name)
        {
            if (value != null) return value;
            filled.Add(name);
            return "";
        }
        SdkKey = Fill(SdkKey, "sdkKey");
        BidAppKey = Fill(BidAppKey, "bidAppKey");
        InterstitialUnit = Fill(InterstitialUnit, "interstitialUnit");
        RewardedUnit = Fill(RewardedUnit, "rewardedUnit");
        BannerUnit = Fill(BannerUnit, "bannerUnit");
        BidInterstitialSlot = Fill(BidInterstitialSlot, "bidInterstitialSlot");
        BidRewardedSlot = Fill(BidRewardedSlot, "bidRewardedSlot");
        BidBannerPhoneSlot = Fill(BidBannerPhoneSlot, "bidBannerPhoneSlot");
        BidBannerTabletSlot = Fill(BidBannerTabletSlot, "bidBannerTabletSlot");
        return filled;
    }
}

public sealed class AdFormatSettings
{
    /// <summary>Seconds from a load request to its answer.</summary>
    public double LatencySec { get; set; } = 1;

    /// <summary>Chance (0 to 1) that a load that is not forced to fail gets an ad.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>The first this many loads of the run fail with <see cref="ErrorCode"/>.</summary>
    public int FailFirst { get; set; }

    /// <summary>Error of a forced failure; an unfilled load always fails with "NoFill".</summary>
    public AdsNetworkErrorCode ErrorCode { get; set; } = AdsNetworkErrorCode.NetworkError;

    public int MediationErrorCode { get; set; } = -1;

    /// <summary>Seconds the shown ad counts down: an interstitial closes itself at zero, a rewarded ad grants its reward.</summary>
    public double ShowSec { get; set; } = 5;

    /// <summary>True makes every show fail to display, as a broken creative would.</summary>
    public bool DisplayFails { get; set; }

    /// <summary>US dollars one impression pays; the game refuses values that are negative or not finite.</summary>
    public double Revenue { get; set; } = 0.012;

    /// <summary>Seconds between banner refreshes (banner only; 0 never refreshes).</summary>
    public double RefreshSec { get; set; } = 30;
}

public sealed class BidSettings
{
    public double LatencySec { get; set; } = 0.3;
    public double FillRate { get; set; } = 1;
}
