/*
 * Init creates the network objects, subscribes to their events, starts header bidding and then
 * mediation, and schedules a time-out. The ready report runs the start-up action and then sets up
 * the ad units; the time-out runs the action alone, and a later report still sets up the units.
 * Loads go through Load, and the loaded and failed events drive the retry counters. The show half
 * of the class uses the same _sdk, _isInitialized and loaded network names.
 */
using PicturePuzzle.Sdks;

/// <summary>
/// The ads service: starts the mediation and header-bidding networks, then keeps one interstitial and
/// one rewarded ad loaded, retrying failed loads with a capped exponential delay.
/// </summary>
public sealed partial class ApplovinService
{
    /// <summary>How long start-up waits for the mediation network's ready report before it goes on without ads.</summary>
    public const double InitTimeoutSec = 15;

    public const string BidMediator = "sim_mediation";
    private const int MaxRetryExponent = 6;

    private static ApplovinService? _instance;

    private AdsNetworkSdk? _sdk;
    private HeaderBiddingSdk? _bids;
    private Action? _callBack;
    /// <summary>
    /// Opened by the ready report or by the time-out, whichever comes first; FixedUpdate stays idle
    /// until then. _adUnitsSetUp is set by the report alone.
    /// </summary>
    private bool _isInitialized;
    /// <summary>
    /// Makes a repeated report harmless and turns the time-out into a no-op once the network has
    /// answered.
    /// </summary>
    private bool _sdkReported;
    private bool _callBackRan;
    private bool _adUnitsSetUp;
    /// <summary>
    /// Taken from the latest load and sent by LogShowAd as ad_network; empty until the first
    /// interstitial has loaded.
    /// </summary>
    private string _loadedInterNetwork = "";
    private string _loadedRewardNetwork = "";

    /// <summary>
    /// Failed loads in a row; a successful load sets it back to 0 and the next delay starts at 2
    /// seconds again.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardRetryAttempt;

    public static ApplovinService I => _instance ??= new ApplovinService();

    /// <summary>
    /// Start-up may go on: the network reported ready and the ad units are set up, or it stayed
    /// silent past <see cref="InitTimeoutSec"/> (then <see cref="AreAdUnitsSetUp"/> stays false until it reports).
    /// </summary>
    public bool IsAppLovinInitialized => _isInitialized;

    public bool AreAdUnitsSetUp => _adUnitsSetUp;
    public string LoadedInterNetwork => _loadedInterNetwork;
    public string LoadedRewardNetwork => _loadedRewardNetwork;
    public AdsNetworkSdk? Sdk => _sdk;

    /// <summary>Opens the ad network's own debugger; before the network has started there is nothing to show.</summary>
    public void ShowMediationDebugger()
    {
        if (_sdk == null)
        {
            GameHost.Current.LogWarning("[Ads] the mediation debugger needs the ad network started");
            return;
        }
        _sdk.ShowMediationDebugger();
    }

    /// <summary>Forgets the run's service, as a new launch would; tests start from here.</summary>
    internal static void Reset() => _instance = null;

    /// <summary>
    /// A second call returns at once and its onInitialized is dropped, so the first caller's action
    /// is the one that runs.
    /// </summary>
    public void Init(bool consent, Action onInitialized)
    {
        if (_sdk != null) return;
        var host = GameHost.Current;
        _callBack = onInitialized;
        _sdk = new AdsNetworkSdk(host.PersistentDataPath, host.Scheduler, r => host.LogError("[Ads] " + r), () => host.UtcNow);
        var account = _sdk.Settings.Account;
        // Subscribed before InitializeSdk below, so a report that comes during that call is not
        // missed.
        _sdk.OnSdkInitializedEvent += OnSdkInitialized;
        RegisterShowCallbacks(_sdk);
        RegisterRevenueCallbacks(_sdk);
        // Without a running engine loop there is no overlay to present ads and no ticker in the
        // scene; the networks are started all the same.
        if (EngineLoop.Current is { } loop)
        {
            _sdk.Presenter = new AdOverlay(loop, Ui.Font);
            loop.Scene.Add(new GameObject(nameof(ApplovinService)).With(new AdsTicker()));
        }

        // Header bidding has its own try block so that its failure leaves mediation to start as
        // usual. If the constructor throws, _bids stays null and RequestBid loads without a bid.
        try
        {
            _bids = new HeaderBiddingSdk(_sdk.Settings, host.Scheduler);
            if (!_bids.Initialize(account.BidAppKey)) host.LogError("[Ads] the header-bidding network refused its application key");
            _bids.SetMediator(BidMediator);
        }
        catch (Exception e)
        {
            host.LogError("[Ads] header-bidding start failed: " + e.Message);
            AnalyticService.LogException("amazon_initialize_failed");
        }

        try
        {
            _sdk.SetSdkKey(account.SdkKey);
            _sdk.InitializeSdk();
        }
        catch (Exception e)
        {
            host.LogError("[Ads] mediation start failed: " + e.Message);
            AnalyticService.LogException("maxsdk_initialize_failed");
        }

        // Scheduled even when the mediation start threw, so the start-up action still runs after
        // 15 seconds.
        host.Scheduler.After(InitTimeoutSec, OnInitTimeout);
    }

    /// <summary>
    /// Needs _sdk and must run once, because it adds handlers. The first load does not wait for the
    /// bid; when the bid answers, LoadInterstitial is called again with the bid attached to the
    /// unit.
    /// </summary>
    public void InitializeInterstitialAds()
    {
        var sdk = _sdk!;
        var unit = sdk.Settings.Account.InterstitialUnit;
        sdk.Interstitial.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        sdk.Interstitial.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
        RequestBid(sdk.Settings.Account.BidInterstitialSlot, unit, LoadInterstitial);
        LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        var sdk = _sdk!;
        var unit = sdk.Settings.Account.RewardedUnit;
        sdk.Rewarded.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        sdk.Rewarded.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        // Unlike the interstitial, the first rewarded load waits for the bid's answer, or starts
        // inside RequestBid when there is no bidding network.
        RequestBid(sdk.Settings.Account.BidRewardedSlot, unit, LoadRewardedAd);
    }

    /// <summary>
    /// Also the target of scheduled retries and bid answers. The configuration is read on each
    /// call, so a retry that falls due after interstitials were switched off ends without loading.
    /// </summary>
    public void LoadInterstitial() =>
        Load(AdType.interstitial, Config.adsConfig.interstitialEnable, "maxsdk_call_LoadInterstitial",
            sdk => sdk.LoadInterstitial(sdk.Settings.Account.InterstitialUnit));

    public void LoadRewardedAd() =>
        Load(AdType.reward, Config.adsConfig.rewardEnable, "maxsdk_call_LoadRewardedAd",
            sdk => sdk.LoadRewardedAd(sdk.Settings.Account.RewardedUnit));

    public void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        LogLoaded(AdType.interstitial, adInfo);
        _loadedInterNetwork = adInfo.NetworkName;
        interstitialRetryAttempt = 0;
    }

    public void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        LogLoaded(AdType.reward, adInfo);
        _loadedRewardNetwork = adInfo.NetworkName;
        rewardRetryAttempt = 0;
    }

    public void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        LogLoadFailed(AdType.interstitial, errorInfo);
        // Raised before the delay is worked out: the first failure waits 2 seconds, the third 8,
        // and from the sixth on 64. There is no limit on the number of attempts.
        interstitialRetryAttempt++;
        GameHost.Current.Scheduler.After(RetryDelaySec(interstitialRetryAttempt), LoadInterstitial);
    }

    public void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        LogLoadFailed(AdType.reward, errorInfo);
        // Counted apart from the interstitial's failures, so trouble with one kind of ad does not
        // slow the other.
        rewardRetryAttempt++;
        GameHost.Current.Scheduler.After(RetryDelaySec(rewardRetryAttempt), LoadRewardedAd);
    }

    /// <summary>2, 4, 8 ... seconds, at most 64.</summary>
    public static double RetryDelaySec(int attempt) => Math.Pow(2, Math.Clamp(attempt, 0, MaxRetryExponent));

    /// <summary>
    /// May come after the time-out. The start-up action is then skipped, having already run, and
    /// the ad units are set up late.
    /// </summary>
    private void OnSdkInitialized(AdsSdkConfiguration configuration)
    {
        if (_sdkReported) return;
        _sdkReported = true;
        AnalyticService.Log(Ev.mediation_initialized, new Dictionary<string, object?>
        {
            ["status"] = configuration.IsSuccessfullyInitialized ? "success" : "fail",
        });
        // Consent is given by accepting the privacy terms before start-up gets here.
        _sdk!.SetHasUserConsent(true);
        RunCallBackOnce();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        // Set after all three kinds of ad have their handlers, so AreAdUnitsSetUp does not turn
        // true halfway through.
        _adUnitsSetUp = true;
        _isInitialized = true;
    }

    /// <summary>
    /// Lets start-up go on without ad units. It leaves _sdkReported false, which is what allows a
    /// late report to be handled.
    /// </summary>
    private void OnInitTimeout()
    {
        if (_sdkReported) return;
        GameHost.Current.LogError($"[Ads] the mediation network did not report ready within {InitTimeoutSec} s; start-up goes on without ads until it does");
        RunCallBackOnce();
        _isInitialized = true;
    }

    // The start-up action runs once, whether the report or the time-out came first, and its failure must not stop start-up.
    private void RunCallBackOnce()
    {
        if (_callBackRan) return;
        // Set before the call, so an action that throws or leads back here is not run twice.
        _callBackRan = true;
        try
        {
            _callBack?.Invoke();
        }
        catch (Exception e)
        {
            GameHost.Current.LogError("[Ads] the start-up action failed: " + e);
        }
    }

    /// <summary>
    /// Calls load whether the bid succeeds, fails or cannot be asked for, so bidding cannot hold
    /// back the ad itself.
    /// </summary>
    private void RequestBid(string slotId, string adUnitId, Action load)
    {
        var bids = _bids;
        if (bids == null)
        {
            load();
            return;
        }
        bids.LoadVideoRequest(320, 480, slotId,
            response =>
            {
                // Must be set before load, so the request that follows can carry the bid.
                _sdk!.SetLocalExtraParameter(adUnitId, "amazon_ad_response", response);
                load();
            },
            error =>
            {
                _sdk!.SetLocalExtraParameter(adUnitId, "amazon_ad_error", error);
                load();
            });
    }

    /// <summary>
    /// The common path of both load methods. It does nothing when the ad type is switched off or
    /// Init has not run. An exception is logged under failureReason and schedules no retry; retries
    /// come from the load-failed events.
    /// </summary>
    private void Load(AdType type, bool enabled, string failureReason, Action<AdsNetworkSdk> load)
    {
        if (!enabled || _sdk == null) return;
        AnalyticService.Log(Ev.load_ad, new Dictionary<string, object?> { ["ad_type"] = type, ["state"] = "started" });
        try
        {
            load(_sdk);
        }
        catch (Exception e)
        {
            GameHost.Current.LogError("[Ads] load failed to start: " + e.Message);
            AnalyticService.LogException(failureReason);
        }
    }

    private static void LogLoaded(AdType type, AdInfo adInfo) =>
        AnalyticService.Log(Ev.loaded_ad, new Dictionary<string, object?>
        {
            ["ad_type"] = type, ["state"] = "finished", ["ad_network"] = adInfo.NetworkName,
        });

    /// <summary>
    /// Uses load_ad with the state "failed", the same event that reports the start of a load, while
    /// a success is logged as loaded_ad.
    /// </summary>
    private static void LogLoadFailed(AdType type, AdErrorInfo errorInfo) =>
        AnalyticService.Log(Ev.load_ad, new Dictionary<string, object?>
        {
            ["ad_type"] = type, ["state"] = "failed", ["error_code"] = errorInfo.Code.ToString(),
            ["mediation_error_code"] = errorInfo.MediatedNetworkErrorCode,
        });

    /// <summary>
    /// Looked up on each use and not kept in a field of this class.
    /// </summary>
    private static ScriptableGameConfig Config => Contexts.sharedInstance.GetConfig();
}
