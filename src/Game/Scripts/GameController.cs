using System.Globalization;

/// <summary>
/// Owns the run: brings the game up in five steps, each waiting for its condition (with a
/// time-out, so a service that never answers is reported and left behind), then runs every
/// system once per frame and tells notifications and analytics about trips to the background.
/// </summary>
public sealed class GameController : Behaviour
{
    public const float DefaultStartupWaitTimeoutS = 10;

    public ScriptableGameConfig gameConfig = null!;
    public MainSceneLinksService _mainSceneLinksService = null!;
    /// <summary>How long one start-up wait may take before start-up goes on without its service.</summary>
    public float startupWaitTimeoutS = DefaultStartupWaitTimeoutS;

    private Contexts _contexts = null!;
    private Systems? _systems;
    private Services? _services;
    private bool _isInitialized;
    private bool _isHidedFirstTime;
    private bool _firstOpenAfterAds;

    private EngineLoop? _loop;
    private string? _waitName;
    private Func<bool>? _waitCondition;
    private Action? _waitNext;
    private double _waitStarted;

    internal IStartupPlatform Platform { get; set; } = new StartupPlatform();

    public bool IsInitialized => _isInitialized;
    /// <summary>Set when a start-up step failed; the frame loop then never runs.</summary>
    public Exception? StartupFailure { get; private set; }
    /// <summary>The start-up waits that ran out of time, by name.</summary>
    public List<string> TimedOutWaits { get; } = new();

    protected override void Awake()
    {
        _loop = GameObject.Scene!.Loop;
        _loop.ExceptionRaised += OnException;
    }

    protected override void Start() => RunStep(Step1);

    protected override void Update()
    {
        if (_systems != null && _isInitialized)
        {
            _systems.Execute();
            _systems.Cleanup();
            return;
        }
        PollWait();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_isInitialized) return;
        NotificationService.I.OnApplicationPause(paused);
        if (paused)
        {
            AnalyticService.OnHideApp();
            _isHidedFirstTime = true;
        }
        else if (_isHidedFirstTime)
        {
            _services!.ProgressService.StartSessionTime = GameHost.Current.UtcNow;
            AnalyticService.OnResumeApp();
        }
    }

    protected override void OnApplicationQuit()
    {
        // The going-to-background work has run; what it and the last frames changed is written now.
        if (_isInitialized) _services!.ProgressService.Save();
    }

    protected override void OnDestroy()
    {
        if (_loop != null) _loop.ExceptionRaised -= OnException;
        _systems?.TearDown();
    }

    /// <summary>A debug hook: opens the force-hint dialog two seconds later.</summary>
    public void Test() =>
        Tween.Sequence().AppendInterval(2).AppendCallback(() =>
            C.Game.Execute(EGameCommand.OpenForceHintDialog, EScreenState.GameScreen));

    private void Step1()
    {
        var loop = _loop!;
        loop.RunInBackground = false;
        loop.Resources.HalfResolutionTextures = loop.Facts.MaxTextureSize <= 2048;
        // The engine's toast ("Copied", "press again to quit") speaks in the game's own font.
        loop.Toast.Font = Ui.Font;
        // The root canvas already draws in world space (one fixed canvas-to-world ratio).
        _contexts = Contexts.sharedInstance;
        // Errors stay visible: they are what the frame barrier reports.
        Log.MinimumLevel = LogLevel.Error;
        Platform.StartAnalytics();
        WaitUntil("analytics", () => Platform.IsAnalyticsReady, Step2);
    }

    private void Step2()
    {
        AnalyticService.LogDebug("analytics_ready");
        Platform.RequestNotificationPermission();
        _contexts.config.SetConfig(gameConfig);
        _services = new Services(_mainSceneLinksService);
        _contexts.game.SetServices(_services);
        var consent = PrivacyConsent.Begin(_services.ProgressService, gameConfig);
        if (consent.IsNeeded())
        {
            // The ads start only once the player has agreed to the privacy notice the launch shows.
            consent.HoldAdsStart(() => Platform.StartAds(OnAdsInitialized));
            Step3();
            return;
        }
        Platform.StartAds(OnAdsInitialized);
        WaitUntil("ads", () => Platform.IsAdsReady, Step3);
    }

    private void OnAdsInitialized()
    {
        // An agreement in the dialog was logged as it happened.
        if (PrivacyConsent.Current is not { WasAgreedInDialog: true }) AnalyticService.Log(Ev.privacy_dialog_agree);
        InitAdService();
        _services!.ProgressService.Save();
    }

    private void InitAdService()
    {
        var progress = _services!.ProgressService;
        progress.IsPrivacyAccepted = true;
        progress.LastPrivacyVersion = (int)gameConfig.adsConfig.privacyVersion;
        SingularService.Init(AnalyticService.UserId);
        AnalyticService.LogDebug("singular_ready");
        if (_firstOpenAfterAds)
        {
            _firstOpenAfterAds = false;
            LogFirstOpen();
        }
        var milestone = progress.Session switch
        {
            10 => Ev.sessions_10,
            25 => Ev.sessions_25,
            50 => Ev.sessions_50,
            100 => Ev.sessions_100,
            200 => Ev.sessions_200,
            _ => Ev.None,
        };
        if (milestone != Ev.None) AnalyticService.LogMarketing(milestone);
    }

    private void Step3()
    {
        Platform.StartCloud();
        WaitUntil("cloud", () => Platform.IsCloudReady, Step4);
    }

    private void Step4()
    {
        AnalyticService.LogDebug("firebase_ready");
        WaitUntil("bundle_cache", () => Platform.IsBundleCacheReady, Step4RemoteConfig);
    }

    private void Step4RemoteConfig()
    {
        AnalyticService.LogDebug("remote_config_started");
        _services!.RemoteConfigService.Load(_services.ProgressService);
        Platform.RequestDeviceId();
        WaitUntil("user_id", () => !string.IsNullOrEmpty(AnalyticService.UserId), Step5);
    }

    private void Step5()
    {
        var services = _services!;
        AnalyticService.RegisterIdentifiersListener();
        AnalyticService.LogDebug("device_id_ready");
        if (HangWatchdog.TakeReport(GameHost.Current.PersistentDataPath) is { } trace) AnalyticService.LogAnr(trace, AnalyticService.UserId);
        AnalyticService.LogDebug("caching_ready");
        CrashReportMetadata.SetUserMetadata("d2d", AnalyticService.UserId);
        AnalyticService.SetCrashReportKey("d2d", AnalyticService.UserId);
        AnalyticService.LogDebug("metadata_ready");
        BundleCache.RegisterStorage(new CacheStorage("preview", CacheStorage.CacheType.ByMemory, 2));
        BundleCache.RegisterStorage(new CacheStorage("level", CacheStorage.CacheType.Stack, 2));
        AnalyticService.LogDebug("services_ready");
        if (services.ProgressService.IsFirstLoad)
        {
            // While the privacy notice holds the ads, attribution has not started: the first open
            // waits for it, or attribution would never hear of the install.
            if (PrivacyConsent.Current is { IsHoldingAds: true } && !SingularService.IsInitialized) _firstOpenAfterAds = true;
            else LogFirstOpen();
        }
        LevelController.PreloadJustNextLevel();
        services.ProgressService.StartSessionTime = GameHost.Current.UtcNow;
        AnalyticService.LogDebug("systems_ready");
        _systems = new Systems(_contexts, services);
        _contexts.game.SetSystems(_systems);
        _systems.Initialize();
        _isInitialized = true;
        NotificationService.I.OnReturn();
        services.ProgressService.ShowSaveFailures();
    }

    private static void LogFirstOpen()
    {
        AnalyticService.LogMarketing(Ev.first_open);
        var date = GameHost.Current.LocalNow.ToString("yyyyMMdd", CultureInfo.CurrentCulture);
        if (int.TryParse(date, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            AnalyticService.Set(Ev.first_open_date, value);
    }

    private void WaitUntil(string name, Func<bool> condition, Action next)
    {
        // A condition that already holds goes on in the same frame.
        if (condition())
        {
            next();
            return;
        }
        _waitName = name;
        _waitCondition = condition;
        _waitNext = next;
        _waitStarted = _loop!.Time.UnscaledTime;
    }

    private void PollWait()
    {
        if (_waitCondition == null || StartupFailure != null) return;
        var next = _waitNext!;
        if (!_waitCondition())
        {
            if (_loop!.Time.UnscaledTime - _waitStarted < startupWaitTimeoutS) return;
            TimedOutWaits.Add(_waitName!);
            Log.Warning($"[GameController] start-up went on without {_waitName} after {startupWaitTimeoutS} s");
            AnalyticService.LogWarning("startup_timeout_" + _waitName);
        }
        _waitName = null;
        _waitCondition = null;
        _waitNext = null;
        RunStep(next);
    }

    private void RunStep(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            StartupFailure = e;
            Log.Error($"[GameController] start-up stopped: {e.Message}");
            throw;
        }
    }

    private void OnException(Exception e) => AnalyticService.LogException(e.GetType().Name + ": " + e.Message);
}
