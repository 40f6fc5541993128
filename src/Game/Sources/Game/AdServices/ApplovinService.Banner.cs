using PicturePuzzle.Sdks;

/// <summary>The banner at the bottom of the window, and the revenue of every paid impression.</summary>
public sealed partial class ApplovinService
{
    public const string RevenueCurrency = "USD";
    /// <summary>Width over height from which the window counts as a tablet's.</summary>
    public const float TabletAspect = 0.7f;
    public static readonly Color BannerBackground = new(0.9098039f, 0.8745098f, 0.854902f, 1f);

    private bool _isBannerToShow;
    // Unset until a banner has loaded: "showed_banner" then goes out without a network.
    private string? _loadedBannerNetwork;
    private readonly HashSet<long> _reportedImpressions = new();

    public bool IsBannerToShow
    {
        get => _isBannerToShow;
        private set
        {
            _isBannerToShow = value;
            Log.Info($"[Ads] IsBannerToShow {value}");
        }
    }

    public string? LoadedBannerNetwork => _loadedBannerNetwork;

    /// <summary>The name the cloud analytics and attribution know the mediation platform by.</summary>
    public string MediationPlatform => _sdk?.Settings.MediationPlatform ?? "";

    /// <summary>Canvas units the banner strip takes at the bottom now; 0 while no banner is on screen.</summary>
    public float VisibleBannerHeight
    {
        get
        {
            var sdk = _sdk;
            if (sdk == null || !sdk.IsBannerVisible) return 0;
            return AdOverlay.StripHeight(sdk.BannerSize.width, sdk.BannerSize.height);
        }
    }

    /// <summary>The desktop's stand-in for the device kind: a window at least this wide for its height is a tablet's.</summary>
    public static bool IsTablet()
    {
        var size = EngineLoop.Current?.Camera.ScreenSize ?? default;
        return size.Y > 0 && size.X / size.Y >= TabletAspect;
    }

    /// <summary>Set up once when the network is ready, whatever the banner setting says, so a banner switched on later can show.</summary>
    public void InitializeBannerAds()
    {
        var sdk = _sdk!;
        try
        {
            sdk.Banner.OnAdLoadedEvent += OnBannerAdLoadedEvent;
            sdk.Banner.OnAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
            var account = sdk.Settings.Account;
            var tablet = IsTablet();
            var (width, height, slot) = tablet ? (728, 90, account.BidBannerTabletSlot) : (320, 50, account.BidBannerPhoneSlot);
            var bids = _bids;
            if (bids == null)
            {
                CreateMaxBannerAd();
                return;
            }
            bids.LoadBannerRequest(width, height, slot,
                response =>
                {
                    sdk.SetLocalExtraParameter(account.BannerUnit, "amazon_ad_response", response);
                    CreateMaxBannerAd();
                },
                error =>
                {
                    sdk.SetLocalExtraParameter(account.BannerUnit, "amazon_ad_error", error);
                    CreateMaxBannerAd();
                });
        }
        catch (Exception e)
        {
            GameHost.Current.LogError("[Ads] banner set-up failed: " + e.Message);
            AnalyticService.LogException("maxsdk_call_InitializeBannerAds");
        }
    }

    public void CreateMaxBannerAd()
    {
        try
        {
            var sdk = _sdk!;
            var unit = sdk.Settings.Account.BannerUnit;
            sdk.CreateBanner(unit, BannerPosition.BottomCenter, IsTablet());
            sdk.SetBannerBackgroundColor(unit, BannerBackground);
        }
        catch (Exception e)
        {
            GameHost.Current.LogError("[Ads] banner creation failed: " + e.Message);
            AnalyticService.LogException("maxsdk_call_InitializeBannerAds_2");
        }
    }

    /// <summary>Wants the banner on screen; "showed_banner" goes out on every call, loaded or not.</summary>
    public void ShowBanner()
    {
        IsBannerToShow = true;
        var props = LevelProps(withMode: false);
        props["ad_network"] = _loadedBannerNetwork;
        try
        {
            _sdk?.ShowBanner(_sdk.Settings.Account.BannerUnit);
            props["status"] = "success";
        }
        catch (Exception)
        {
            props["status"] = "faild";
            AnalyticService.LogException("maxsdk_call_ShowBanner");
        }
        AnalyticService.Log(Ev.showed_banner, props);
    }

    public void HideBanner()
    {
        IsBannerToShow = false;
        try
        {
            _sdk?.HideBanner(_sdk.Settings.Account.BannerUnit);
        }
        catch (Exception)
        {
            AnalyticService.LogException("maxsdk_call_HideBanner");
        }
    }

    /// <summary>A banner that loads or refreshes while the game does not want it is hidden again at once.</summary>
    public void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        _loadedBannerNetwork = adInfo.NetworkName;
        if (IsBannerToShow) return;
        try
        {
            _sdk?.HideBanner(adUnitId);
        }
        catch (Exception)
        {
            AnalyticService.LogException("maxsdk_call_HideBanner");
        }
    }

    public void OnBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        // "user_level" only with a level, unlike the show's event.
        var game = Contexts.sharedInstance.game;
        var inLevel = game.hasLevel && game.level.desc != null;
        var props = inLevel ? LevelProps(withMode: false) : new Dictionary<string, object?>();
        props["status"] = "fail";
        props["error_code"] = (int)errorInfo.Code;
        props["mediation_error_code"] = errorInfo.MediatedNetworkErrorCode;
        AnalyticService.Log(Ev.showed_banner, props);
    }

    /// <summary>
    /// A paid impression of any format: a revenue record to attribution and "ad_impression" to the
    /// cloud analytics, once per impression, also for a show the game had already given up.
    /// </summary>
    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        if (adInfo.ImpressionId != 0 && !_reportedImpressions.Add(adInfo.ImpressionId)) return;
        var revenue = adInfo.Revenue;
        if (!double.IsFinite(revenue) || revenue < 0)
        {
            GameHost.Current.LogWarning("[Ads] an impression's revenue is not a usable amount and is not reported: " + revenue);
            AnalyticService.LogWarning("ad_revenue_invalid");
            return;
        }
        SingularService.SendRevenue(RevenueCurrency, revenue, adInfo.AdUnitIdentifier, adInfo.NetworkName, adInfo.Placement,
            adInfo.NetworkPlacement, adInfo.RevenuePrecision, adInfo.AdFormatText);
        AnalyticService.LogCloudEvent("ad_impression", new Dictionary<string, object?>
        {
            ["ad_platform"] = MediationPlatform,
            ["ad_source"] = adInfo.NetworkName,
            ["ad_unit_name"] = adInfo.AdUnitIdentifier,
            ["ad_format"] = adInfo.AdFormatText,
            ["value"] = revenue,
            ["currency"] = RevenueCurrency,
        });
    }

    private void RegisterRevenueCallbacks(AdsNetworkSdk sdk)
    {
        sdk.Interstitial.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        sdk.Rewarded.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        sdk.Banner.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
    }
}
