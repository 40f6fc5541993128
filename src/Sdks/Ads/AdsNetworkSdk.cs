/*
 * Simulates an ads network whose answers arrive through a scheduler and the per-format events.
 * Callers set the key, initialise, load and then show; a load or show made too early is answered
 * with a failure event. A finished load puts its unit in _readyUnits, showing a full-window ad
 * takes it out, and _showing holds that ad until CloseAd. The banner differs: ShowBanner and
 * HideBanner record a wish, UpdateBanner compares it with what is loaded, and a timer keeps
 * reloading. The state has no locks, so calls and scheduler callbacks must share one thread.
 */
using System.Text.Json;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>
/// Stand-in of the ads mediation network. Start-up, loads, fill and failures follow
/// "ads_settings.json" in the persistent folder; every call and answer is a line in "ads.jsonl"
/// (formats and outcomes only: keys and unit ids stay out). No call throws to the caller.
/// </summary>
public sealed class AdsNetworkSdk
{
    public const string LogFileName = "ads.jsonl";
    public const int SdkKeyLength = 86;

    private readonly ISdkScheduler _scheduler;
    private readonly Func<DateTime> _utcNow;
    private readonly JsonLinesFile _log;
    private readonly Random _random;
    private readonly Dictionary<AdFormat, int> _loadRequests = new();
    /// <summary>
    /// Simulated failures used up per format, counted over the life of this object and compared
    /// with FailFirst.
    /// </summary>
    private readonly Dictionary<AdFormat, int> _failedSoFar = new();
    /// <summary>
    /// Unit ids holding a loaded ad. A full-window unit leaves when it is shown or loaded again;
    /// the banner's stays through its reloads.
    /// </summary>
    private readonly HashSet<string> _readyUnits = new(StringComparer.Ordinal);
    private readonly Dictionary<AdFormat, AdUnitLoadState> _unitStates = new();
    private readonly Dictionary<string, Dictionary<string, object?>> _extras = new(StringComparer.Ordinal);
    private string _sdkKey = "";
    private ShownAd? _showing;
    /// <summary>
    /// Whether the last call was ShowBanner rather than HideBanner; it may be set before any banner
    /// is created or loaded.
    /// </summary>
    private bool _bannerWanted;
    private bool _bannerCreated;
    /// <summary>
    /// Marks that the creative now visible has been paid for, which keeps repeated UpdateBanner
    /// calls from paying again.
    /// </summary>
    private bool _bannerOnScreen;
    /// <summary>
    /// Number of the newest refresh timer; a timer holding an older number does nothing.
    /// </summary>
    private int _bannerLoadToken;
    private long _impressions;
    private bool _initializing;

    public AdsNetworkSdk(string persistentFolder, ISdkScheduler scheduler, Action<string>? report = null, Func<DateTime>? utcNow = null)
    {
        _scheduler = scheduler;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Settings = SdkSettingsFile.Load(persistentFolder, AdsSettings.FileName, AdsSettings.CreateDefaults, report);
        // A null section would fail every timer that reads it; it runs with its defaults, said once.
        if (Settings.FillNulls() is { Count: > 0 } filled)
            report?.Invoke($"{AdsSettings.FileName}: {string.Join(", ", filled)} set to null; their defaults are used");
        _log = new JsonLinesFile(persistentFolder, LogFileName, _utcNow);
        // A non-zero seed makes the sequence of fills repeatable from run to run.
        _random = Settings.Seed != 0 ? new Random(Settings.Seed) : new Random();
    }

    public AdsSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    public bool HasUserConsent { get; private set; }

    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();
    public AdFormatEvents Banner { get; } = new();

    public event Action<AdsSdkConfiguration>? OnSdkInitializedEvent;

    public int LoadRequests(AdFormat format) => _loadRequests.GetValueOrDefault(format);

    /// <summary>Draws the shown ad and the banner; none draws nothing (the ad still runs on its timers).</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>The full-window ad on screen now, or null.</summary>
    public ShownAd? Showing => _showing;

    /// <summary>
    /// All three conditions are needed, so a ShowBanner made before the load finishes takes effect
    /// when it does.
    /// </summary>
    public bool IsBannerVisible => _bannerCreated && _bannerWanted && _readyUnits.Contains(Settings.Account.BannerUnit);

    /// <summary>The created banner's size in density-independent pixels (320 x 50 on a phone, 728 x 90 on a tablet).</summary>
    public (int width, int height) BannerSize { get; private set; } = (320, 50);

    public Color BannerBackground { get; private set; } = Color.FromBytes(232, 223, 218);

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    /// <summary>The network's three ad units and the state of their last load, as its debugger shows them.</summary>
    public IReadOnlyList<AdUnitStatus> UnitStatuses() =>
        [Status(AdFormat.Interstitial), Status(AdFormat.Rewarded), Status(AdFormat.Banner)];

    /// <summary>The network's own debugging overlay: its ad units and their load state.</summary>
    public void ShowMediationDebugger()
    {
        Write("debugger_shown", _ => { });
        Presenter?.ShowDebugger(this);
    }

    private AdUnitStatus Status(AdFormat format) =>
        new(format, UnitOf(format), _unitStates.GetValueOrDefault(format, AdUnitLoadState.NotLoaded));

    /// <summary>Reports through <see cref="OnSdkInitializedEvent"/> after the configured latency, unless set never to report.</summary>
    public void InitializeSdk()
    {
        // A repeated call is ignored, also while the first is waiting or after a silent start.
        if (_initializing || IsInitialized) return;
        _initializing = true;
        // Checks only the key's shape: 86 ASCII letters, digits, underscores or hyphens. A key of
        // 85 still gets an answer, but one with success false.
        var keyOk = _sdkKey.Length == SdkKeyLength && _sdkKey.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
        Write("init_started", w => w.WriteBoolean("key_well_formed", keyOk));
        if (!Settings.InitReports)
        {
            Write("init_silent", _ => { });
            return;
        }
        var success = keyOk && Settings.InitSucceeds;
        _scheduler.After(Settings.InitLatencySec, () =>
        {
            // Means that start-up has reported, not that it succeeded; the outcome travels in the
            // event. It is set before the event so that a listener can load ads straight away.
            IsInitialized = true;
            Write("initialized", w => w.WriteBoolean("success", success));
            OnSdkInitializedEvent?.Invoke(new AdsSdkConfiguration(success));
        });
    }

    public void SetHasUserConsent(bool consent)
    {
        HasUserConsent = consent;
        Write("consent", w => w.WriteBoolean("value", consent));
    }

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);
    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);
    public void LoadBanner(string adUnitId) => Load(AdFormat.Banner, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => _readyUnits.Contains(adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => _readyUnits.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);
    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    /// <summary>The player closes the ad on screen (the close button); a rewarded ad closed early grants nothing.</summary>
    public void CloseAd()
    {
        var ad = _showing;
        if (ad == null) return;
        // Cleared first, so a second close does nothing and the ad's countdown timer finds that it
        // is no longer showing.
        _showing = null;
        Presenter?.CloseAd(ad);
        Write("hidden", w =>
        {
            w.WriteString("format", ad.Format.ToString());
            w.WriteBoolean("rewarded", ad.Rewarded);
        });
        var events = EventsOf(ad.Format);
        _scheduler.Post(() => events.Hidden(ad.Unit, ad.Info));
    }

    /// <summary>Creates the banner unit and starts loading it; it refreshes itself every "Banner.RefreshSec" from then on.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position, bool isTablet)
    {
        if (_bannerCreated) return;
        _bannerCreated = true;
        // Fixed before the load starts, because UpdateBanner passes this size to the presenter.
        BannerSize = isTablet ? (728, 90) : (320, 50);
        Write("banner_created", w =>
        {
            w.WriteString("position", position.ToString());
            w.WriteNumber("width", BannerSize.width);
            w.WriteNumber("height", BannerSize.height);
        });
        LoadBanner(adUnitId);
    }

    /// <summary>
    /// Only stored here; it reaches the presenter with the next UpdateBanner. AdOverlay uses it
    /// when it builds the strip, so set it before the banner first appears.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) => BannerBackground = color;

    public void ShowBanner(string adUnitId)
    {
        _bannerWanted = true;
        Write("banner_shown", _ => { });
        UpdateBanner();
    }

    public void HideBanner(string adUnitId)
    {
        _bannerWanted = false;
        Write("banner_hidden", _ => { });
        UpdateBanner();
    }

    public void SetLocalExtraParameter(string adUnitId, string name, object? value)
    {
        if (!_extras.TryGetValue(adUnitId ?? "", out var map)) _extras[adUnitId ?? ""] = map = new Dictionary<string, object?>();
        map[name] = value;
    }

    /// <summary>
    /// A known unit returns the stored map itself, which later calls to SetLocalExtraParameter
    /// still change; an unknown one gets a new empty map that is not kept.
    /// </summary>
    public IReadOnlyDictionary<string, object?> LocalExtraParameters(string adUnitId) =>
        _extras.TryGetValue(adUnitId, out var map) ? map : new Dictionary<string, object?>();

    public string[] ReadLog() => _log.ReadAllLines();

    private void Load(AdFormat format, string adUnitId)
    {
        // Counted before the checks, so refused loads are included.
        _loadRequests[format] = LoadRequests(format) + 1;
        Write("load_started", w => w.WriteString("format", format.ToString()));
        var events = EventsOf(format);
        var unit = adUnitId ?? "";
        if (!IsInitialized)
        {
            // Refusals go through the scheduler like other answers, not straight from inside the
            // caller's own call.
            _scheduler.Post(() => Fail(format, events, unit, new AdErrorInfo(AdsNetworkErrorCode.NotInitialized, "the network is not initialised", -1)));
            return;
        }
        if (unit != UnitOf(format))
        {
            _scheduler.Post(() => Fail(format, events, unit, new AdErrorInfo(AdsNetworkErrorCode.InvalidAdUnitId, "unknown ad unit", -1)));
            return;
        }

        var settings = SettingsOf(format);
        // A banner keeps its creative on screen while the next one loads.
        if (format != AdFormat.Banner) _readyUnits.Remove(unit);
        _unitStates[format] = AdUnitLoadState.Loading;
        _scheduler.After(settings.LatencySec, () =>
        {
            var failed = _failedSoFar.GetValueOrDefault(format);
            // With FailFirst at 2, the first two loads see 0 and 1 and fail; the third sees 2 and
            // goes on to the fill draw.
            if (failed < settings.FailFirst)
            {
                _failedSoFar[format] = failed + 1;
                Fail(format, events, unit, new AdErrorInfo(settings.ErrorCode, "simulated failure", settings.MediationErrorCode));
                return;
            }
            // NextDouble is at least 0 and below 1, so a rate of 1 always fills, 0 never does, and
            // 0.25 fills about one load in four.
            if (_random.NextDouble() >= settings.FillRate)
            {
                Fail(format, events, unit, new AdErrorInfo(AdsNetworkErrorCode.NoFill, "no fill", settings.MediationErrorCode));
                return;
            }
            // Readiness and state are updated before the Loaded event, so a listener can show the
            // ad from inside its handler.
            _readyUnits.Add(unit);
            _unitStates[format] = AdUnitLoadState.Loaded;
            Write("loaded", w => w.WriteString("format", format.ToString()));
            if (format == AdFormat.Banner)
            {
                // A refreshed banner on screen is a new paid impression.
                _bannerOnScreen = false;
                ScheduleBannerRefresh(unit);
            }
            events.Loaded(unit, new AdInfo(unit, Settings.Network, format));
            // Comes after Loaded, so listeners hear of the load before this call pays for it. If
            // one of them already called ShowBanner, _bannerOnScreen prevents a second payment.
            if (format == AdFormat.Banner) UpdateBanner();
        });
    }

    private void Show(AdFormat format, string adUnitId)
    {
        var unit = adUnitId ?? "";
        var events = EventsOf(format);
        var info = new AdInfo(unit, Settings.Network, format);
        Write("show_started", w => w.WriteString("format", format.ToString()));
        AdErrorInfo? refusal = null;
        // The first matching reason wins: with no ad loaded the answer is AdLoadFailed, even when
        // display failures are switched on.
        if (!IsInitialized) refusal = new AdErrorInfo(AdsNetworkErrorCode.NotInitialized, "the network is not initialised", -1);
        else if (_showing != null) refusal = new AdErrorInfo(AdsNetworkErrorCode.Unspecified, "another ad is on screen", -1);
        else if (!_readyUnits.Contains(unit)) refusal = new AdErrorInfo(AdsNetworkErrorCode.AdLoadFailed, "no ad loaded", -1);
        else if (SettingsOf(format).DisplayFails) refusal = new AdErrorInfo(AdsNetworkErrorCode.Unspecified, "simulated display failure", SettingsOf(format).MediationErrorCode);
        if (refusal != null)
        {
            // A simulated display failure uses up the loaded ad. With that setting off, a refusal
            // such as another ad being on screen leaves the ad ready for a later try.
            if (SettingsOf(format).DisplayFails)
            {
                _readyUnits.Remove(unit);
                _unitStates[format] = AdUnitLoadState.NotLoaded;
            }
            Write("display_failed", w => w.WriteString("format", format.ToString()));
            _scheduler.Post(() => events.DisplayFailed(unit, refusal, info));
            return;
        }

        // A shown ad is used up; the next one needs a new load.
        _readyUnits.Remove(unit);
        _unitStates[format] = AdUnitLoadState.NotLoaded;
        var ad = new ShownAd(format, unit, info, SettingsOf(format).ShowSec, _utcNow());
        // Taken at once rather than when Displayed is raised, so a second show in between is
        // refused.
        _showing = ad;
        Presenter?.ShowAd(ad, this);
        // Displayed is raised before the revenue event, both from the same scheduled step.
        _scheduler.Post(() =>
        {
            Write("displayed", w => w.WriteString("format", format.ToString()));
            events.Displayed(unit, info);
            PayImpression(format, events, info);
        });
        _scheduler.After(ad.CountdownSec, () =>
        {
            // Compares the very ad this timer was started for, so a timer outliving its ad cannot
            // reward or close the next one.
            if (_showing != ad) return;
            if (format == AdFormat.Rewarded)
            {
                // A rewarded ad stays up after its countdown until CloseAd is called, whereas an
                // interstitial closes itself. Closing a 30-second rewarded ad after 10 seconds
                // therefore raises Hidden with no reward.
                ad.Rewarded = true;
                Write("reward", _ => { });
                events.ReceivedReward(unit, info);
            }
            else CloseAd();
        });
    }

    private void UpdateBanner()
    {
        var visible = IsBannerVisible;
        Presenter?.SetBanner(visible, BannerSize.width, BannerSize.height, BannerBackground);
        if (!visible)
        {
            // Forgetting the mark makes the next appearance a new impression: show, hide and show
            // again pays twice.
            _bannerOnScreen = false;
            return;
        }
        if (_bannerOnScreen) return;
        // Set before paying, so a revenue listener that calls ShowBanner again does not cause
        // another payment.
        _bannerOnScreen = true;
        var unit = Settings.Account.BannerUnit;
        PayImpression(AdFormat.Banner, Banner, new AdInfo(unit, Settings.Network, AdFormat.Banner));
    }

    private void ScheduleBannerRefresh(string unit)
    {
        var refresh = Settings.Banner.RefreshSec;
        // A refresh time of zero or less turns automatic reloading off.
        if (!(refresh > 0)) return;
        // Leaves one live timer. If a second load ends while timer 1 waits, the token becomes 2;
        // timer 1 then finds a mismatch and stops, and only timer 2 reloads.
        var token = ++_bannerLoadToken;
        _scheduler.After(refresh, () =>
        {
            if (token == _bannerLoadToken) Load(AdFormat.Banner, unit);
        });
    }

    // Each shown ad pays once; the revenue record carries the settings' value for that format.
    private void PayImpression(AdFormat format, AdFormatEvents events, AdInfo info)
    {
        var settings = SettingsOf(format);
        // The copy leaves the caller's info untouched, so Displayed and Hidden carry impression 0.
        // Numbers run across all formats: an interstitial paid first gets 1 and a banner after it
        // 2.
        var paid = info with
        {
            ImpressionId = ++_impressions,
            Revenue = settings.Revenue,
            RevenuePrecision = Settings.RevenuePrecision,
            Placement = info.AdUnitIdentifier,
            NetworkPlacement = Settings.Network + "_" + format.ToString().ToLowerInvariant(),
        };
        Write("revenue_paid", w =>
        {
            w.WriteString("format", format.ToString());
            w.WriteNumber("impression", paid.ImpressionId);
        });
        events.RevenuePaid(paid.AdUnitIdentifier, paid);
    }

    private void Fail(AdFormat format, AdFormatEvents events, string unit, AdErrorInfo error)
    {
        // A load with an unknown id must not mark the format's real unit as failed.
        if (unit == UnitOf(format)) _unitStates[format] = AdUnitLoadState.Failed;
        Write("load_failed", w =>
        {
            w.WriteString("format", format.ToString());
            w.WriteString("error", error.Code.ToString());
        });
        events.LoadFailed(unit, error);
        // A failed banner load starts the refresh timer too, so one failure does not end the
        // reloading.
        if (format == AdFormat.Banner && _bannerCreated) ScheduleBannerRefresh(unit);
    }

    private AdFormatEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    private AdFormatSettings SettingsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Settings.Interstitial,
        AdFormat.Rewarded => Settings.Rewarded,
        _ => Settings.Banner,
    };

    private string UnitOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Settings.Account.InterstitialUnit,
        AdFormat.Rewarded => Settings.Account.RewardedUnit,
        _ => Settings.Account.BannerUnit,
    };

    private void Write(string kind, Action<Utf8JsonWriter> members) =>
        _log.Append(kind, members);
}
