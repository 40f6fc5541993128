/// <summary>
/// The controller of the level being played: loads its bundle, builds it under the game screen,
/// starts play, runs its sections and its completion. One instance per loaded level, replaced by
/// every <see cref="LoadLevel"/>; callbacks of a replaced or unloaded controller do nothing.
/// </summary>
public partial class LevelController : IDeckDealer
{
    public const string scrollName = "deck";
    public const string containIn = nameof(EScreenState.GameScreen);
    public const string BundlePathFormat = "Levels/{0}/{1}";
    public const float BuildStepDelay = 0.1f;
    public const float FirstSectionDelay = 0.6f;
    public const float HandDelay = 0.1f;

    private static LevelController? _instance;
    protected static ILevelScreenView? _screenView;
    protected static IDeckStrategy? _deckStrategy;
    protected static IShuffleDeckStrategy? _shuffleDeckStrategy;
    protected static readonly Dictionary<int, List<PieceInfo>> _piecesBySections = new();

    protected int _prematchedPiecesCount;
    private int _loadToken;
    private bool _isUnloaded;
    private bool _isLeaving;
    private bool _isPackedRequest;
    private GameEntity? _levelViewEntity;

    public LevelController()
    {
        Desc = C.Game.level.desc;
    }

    internal static void Reset()
    {
        _instance = null;
        _screenView = null;
        _deckStrategy = null;
        _shuffleDeckStrategy = null;
        _piecesBySections.Clear();
    }

    /// <summary>The current controller; null before the first level load.</summary>
    public static LevelController? I => _instance;

    public static ILevelScreenView? ScreenView => _screenView;
    public static IDeckStrategy? DeckStrategy => _deckStrategy;
    public static IShuffleDeckStrategy? ShuffleDeckStrategy => _shuffleDeckStrategy;

    public ProgressService.BaseLevelDesc Desc { get; }
    public bool IsPaused { get; set; }
    public int PrematchedPiecesCount => _prematchedPiecesCount;

    /// <summary>False once another level was loaded or this one unloaded: its late callbacks stop there.</summary>
    public bool IsCurrent => ReferenceEquals(_instance, this) && !_isUnloaded;

    /// <summary>The level object's entity under the game screen, once it was copied there.</summary>
    public GameEntity? LevelViewEntity => _levelViewEntity;

    public static T TryRegister<T>() where T : LevelController, new()
    {
        var controller = new T();
        _instance = controller;
        return controller;
    }

    /// <summary>Starts the level held in the game context's Level.</summary>
    public static void LoadLevel()
    {
        // A level replaced without being unloaded must not leave its waiting deck copies behind.
        _deckStrategy?.ReleaseWaiting();
        _piecesBySections.Clear();
        var desc = C.Game.level.desc;
        var remote = C.Services.RemoteConfigService;
        if (remote.IsFetchedFromRemote) remote.TryUpdateConfig(true);
        desc.UpdateSettingsFromConfig();

        LevelController controller;
        if (desc is ProgressService.ChallengeLevelDesc challenge)
        {
            if (challenge.Settings.PiecesInDeck >= 6)
            {
                _deckStrategy = new ChallengeBigDeckStrategy(challenge, CurrentDealer);
                _shuffleDeckStrategy = new ClassicShuffleDeckStrategy(challenge.PiecesInDeck, _piecesBySections);
            }
            else
            {
                _deckStrategy = new ChallengeDeckStrategy(challenge, CurrentDealer);
                _shuffleDeckStrategy = new ChallengeShuffleDeckStrategy();
            }
            controller = TryRegister<ChallengeLevelController>();
        }
        else
        {
            _deckStrategy = new LimitedDeckStrategy(desc, _piecesBySections, CurrentDealer);
            _shuffleDeckStrategy = new ClassicShuffleDeckStrategy(desc.PiecesInDeck, _piecesBySections);
            controller = TryRegister<LevelController>();
        }
        controller.TryLoadLevel();
    }

    private static IDeckDealer CurrentDealer() => _instance ?? throw new InvalidOperationException("No level is loaded.");

    public static string BundlePath(ProgressService.BaseLevelDesc desc) => string.Format(BundlePathFormat, desc.GroupNumber, desc.LevelId);

    public static int BundleVersion(ProgressService.BaseLevelDesc desc) => desc.IsV2Level() ? 2 : 1;

    /// <summary>Gallery levels past the packed ones come from the content server.</summary>
    public static bool IsOnServer(ProgressService.BaseLevelDesc desc) => C.Config.firebaseConfig.localLevelsCount < desc.MenuNumber;

    /// <summary>Requests the bundle; also the retry of the reload dialog.</summary>
    public virtual void TryLoadLevel()
    {
        ResetState();
        var services = C.Services;
        var path = BundlePath(Desc);
        _isPackedRequest = !IsOnServer(Desc);
        var response = _isPackedRequest
            ? services.BundleService.LoadBundleFromLocal<GameObject>(BundleCache.LevelStorage, path, Desc.LevelId)
            : services.BundleService.LoadBundleFromServer<GameObject>(BundleCache.LevelStorage, path, Desc.LevelId, BundleVersion(Desc));
        Listen(response, BundleVersion(Desc));
    }

    /// <summary>Follows one bundle request; an answer that comes after a newer request or another level is dropped.</summary>
    protected void Listen(BundleResponseHandler<GameObject> response, int bundleVersion)
    {
        var token = ++_loadToken;
        void OnCompleted(BundleResponseHandler<GameObject> r)
        {
            r.Completed -= OnCompleted;
            if (!IsCurrent || token != _loadToken)
            {
                LevelLog.Info("[LevelController] a late bundle answer for a level no longer loading is dropped");
                return;
            }
            OnBundleArrived(r, bundleVersion);
        }
        response.Completed += OnCompleted;
        if (response.Status is not (BundleResponseStatus.None or BundleResponseStatus.InProcess))
        {
            OnCompleted(response);
            return;
        }
        ShowProgress(response.Progress);
    }

    /// <summary>A request's progress goes to the loading screen that covers it; cache hits have none.</summary>
    private static void ShowProgress(ProgressNotifier? progress)
    {
        if (progress == null) return;
        if (C.Services.ScreenService.GetLoadingScreen() is { hasInstance: true } loading
            && loading.instance.value.GetComponent<LoadingFastView>() is { IsDestroyed: false } view)
            view.SetLoading(progress);
    }

    private void OnBundleArrived(BundleResponseHandler<GameObject> response, int bundleVersion)
    {
        if (response.Status != BundleResponseStatus.Succeeded || response.Result == null)
        {
            var props = LevelParams(Desc);
            props["status"] = "failed";
            AnalyticService.Log(Ev.load_bundle, props);
            // A bundle packed with the game comes from no connection: reloading it can never help.
            if (_isPackedRequest) FailBuild("the packed bundle failed: " + response.Error);
            else OpenReloadDialog(Desc);
            return;
        }

        var isTutorial = Desc.MenuNumber == 1 && !Desc.IsCompleted;
        if (isTutorial) AnalyticService.Tutorial(1);
        BundleCache.TryClear();
        var screen = ScreenService.OpenMainScreen(EScreenState.GameScreen);
        if (isTutorial) AnalyticService.Tutorial(-1);

        var template = response.Result;
        var token = _loadToken;
        screen.AddWaitCondition(() => screen.isEnabled && screen.hasInstance, () =>
        {
            if (!IsCurrent || token != _loadToken) return;
            var view = screen.instance.value.GetComponent<ILevelScreenView>();
            if (view == null)
            {
                FailBuild("the game screen has no level places");
                return;
            }
            _screenView = view;
            CreateDeckScroll(view);
            SpawnLevel(template, view, Desc, bundleVersion);
        });
    }

    protected static void CreateDeckScroll(ILevelScreenView view)
    {
        var scroll = C.Game.CreateEntity();
        scroll.AddContainsIn(containIn);
        scroll.AddView(view.ScrollContainer.GameObject.GetOrAddComponent<CanvasView>());
        var viewport = (view.ScrollRect.Viewport ?? view.ScrollRect.Transform).Rect;
        scroll.AddScroll(scrollName, view.ScrollRect, C.Config.gameScrollConfig, viewport);
    }

    /// <summary>The dialog after a failed bundle: retry, or back to the menu.</summary>
    public void OpenReloadDialog(ProgressService.BaseLevelDesc desc)
    {
        ScreenService.OpenDialog()
            .AddAnalyticOnShow(Ev.reload_dialog)
            .AddTitle("Connection failed")
            .AddDescription("Please check your internet connection")
            .AddButtonGreen("Reload", () =>
            {
                AnalyticService.Log(Ev.click_bundle_reload, LevelParams(desc));
                Log.Info("Reload");
                if (IsCurrent) TryLoadLevel();
            })
            .AddCloseButton(() =>
            {
                AnalyticService.Log(Ev.click_bundle_back, LevelParams(desc));
                Log.Info("Back");
                C.Game.Execute(EGameCommand.ReturnToMenu, EScreenState.GameScreen);
            })
            .Show();
    }

    /// <summary>Copies the loaded level object under the game screen and builds it once its view and the hints are there.</summary>
    public void SpawnLevel(GameObject template, ILevelScreenView screenView, ProgressService.BaseLevelDesc desc, int bundleVersion)
    {
        var copy = GameObject.Instantiate(template);
        LevelObjectComponents.Materialize(copy);
        var settings = copy.GetBundleData(PicturePuzzle.Engine.Bundles.ComponentTypes.LevelSettingsView);
        desc.SetBundleId(string.Format("{0}_{1}", bundleVersion, settings?.GetString("id") ?? ""));

        var entity = C.Game.CreateEntity();
        entity.AddContainsIn(containIn);
        entity.AddView(copy.GetOrAddComponent<CanvasView>());
        entity.AddParent(screenView.LevelContainer, false);
        entity.AddAnchorPosition(Vector3.Zero, false);
        _levelViewEntity = entity;
        desc.ResetJustCompletedLevel();

        var token = _loadToken;
        entity.AddWaitCondition(() => !entity.isEnabled || (entity.hasInstance && C.Game.hasHint), () =>
        {
            if (!IsCurrent || token != _loadToken || !entity.isEnabled) return;
            BuildStep(() => InitLevel(entity, _deckStrategy!.IsMergedSections(), sections => BuildStep(() => OnLevelBuilt(sections))));
        });
    }

    /// <summary>
    /// One step of building or starting the level: whatever it throws ends on the content-error
    /// dialog with nothing of the level left, never on a picture without its deck.
    /// </summary>
    protected void BuildStep(Action step)
    {
        try
        {
            step();
        }
        catch (LevelContentException e)
        {
            FailBuild(e.Message);
        }
        catch (Exception e)
        {
            Log.Error($"[LevelController] building {Desc.LevelId} threw: {e}");
            FailBuild(e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>A level that cannot be built leaves nothing of itself and says so.</summary>
    private void FailBuild(string reason)
    {
        if (!IsCurrent) return;
        Log.Error($"[LevelController] the level {Desc.LevelId} cannot be built: {reason}");
        AnalyticService.LogException("level_content " + Desc.LevelId + ": " + reason);
        // A step that threw after play began may have started the banner or the bonus offer.
        OnHideLevel();
        UnloadLevel();
        // The dialog says the level is not coming: nothing may still read "Loading" beside it.
        C.Services.ScreenService.RemoveLoading();
        OpenContentErrorDialog();
    }

    protected virtual void OpenContentErrorDialog() =>
        ScreenService.OpenDialog()
            .AddTitle("Level can't be opened")
            .AddDescription("This picture could not be put together. Please try another one.")
            .AddCloseButton(() => C.Game.Execute(EGameCommand.ReturnToMenu, EScreenState.GameScreen))
            .Show();

    /// <summary>The beginning of play, once the level is built.</summary>
    private void OnLevelBuilt(int sectionsCount)
    {
        if (!IsCurrent) return;
        var services = C.Services;
        services.ScreenService.HideLoading();
        if (Desc.IsCompleted) return;

        Desc.SetStarted();
        Desc.UpdateLevelsStates(false, false);
        Desc.SaveLevel();

        var props = LevelParams(Desc);
        props["hints"] = services.ProgressService.HintsCount;
        props["sections"] = Desc.SectionsCount;
        props["tiles"] = Desc.PiecesCount;
        props["difficulty"] = Desc.Difficulty;
        props["state"] = Desc.GetLevelState().ToString();
        props["mode"] = Desc.LevelMode.ToString();
        props["autostick"] = Desc.IsAutoSticking;
        if (Desc.IsChallenge())
        {
            props["target"] = Desc.LevelTarget.ToString();
            props["target_value"] = Desc.GetLevelTargetValue(Desc.LevelTarget);
        }
        AnalyticService.Log(Ev.start_level, props);
        if (Desc.MenuNumber == 1 && !Desc.IsCompleted) AnalyticService.Tutorial(2);

        ShowBanner();
        if (C.Game.hasHint) C.Game.hint.hintBonusView.OnStartPlay();
        var progress = services.ProgressService;
        var latest = GameHost.Current.LocalNow.AddMinutesSaturated(C.Config.hintConfig.hintForceDelayMin);
        if (progress.TimeToShowForceHint < latest) progress.TimeToShowForceHint = latest;
        if (IsShowStartInter()) ShowStartInter();

        Tween.Delay(FirstSectionDelay, () =>
        {
            if (!IsCurrent) return;
            BuildStep(() => OnSection(true));
            Tween.Delay(HandDelay, () =>
            {
                if (IsCurrent) ShowHand();
            });
        });
    }

    /// <summary>The tutorial hand's first stroke, once the first section is dealt.</summary>
    protected virtual void ShowHand() => TutorialView.I?.ShowHand();

    public virtual void ResetState()
    {
        var level = C.Game.levelEntity;
        if (level != null) level.isLevelCompleted = false;
        C.Services.ProgressService.SkipRewardsCount = 0;
        Desc.SkipAttemptsCount = 0;
        Desc.Revives = 0;
        IsPaused = false;
    }

    /// <summary>The first level at difficulty 0 starts its tutorial hand.</summary>
    public virtual void TryActivateTutorial()
    {
        if (Desc.MenuNumber != 1 || Desc.Difficulty != 0) return;
        TutorialView.Ensure().Activate(false, _prematchedPiecesCount, C.Config.levelConfig.tutorialHandHintCount);
    }

    public const float BannerDelay = 0.5f;
    public const float StartInterDelay = 0.5f;

    /// <summary>The banner half a second into the level, once the player is past the banner start level and the review prompt.</summary>
    public static void ShowBanner()
    {
        var progress = C.Services.ProgressService;
        var ads = C.Config.adsConfig;
        Log.Info($"ShowBanner LevelsCompletedCount: {progress.LastCompletedOrSkippedMenuNumber} bannerStartLevel:{ads.bannerStartLevel - 1}");
        if (!ads.bannerEnable || progress.LastCompletedOrSkippedMenuNumber < ads.bannerStartLevel - 1 || !RateUsService.IsShowedOnce) return;
        var service = ApplovinService.I;
        Tween.Sequence().AppendInterval(BannerDelay).AppendCallback(service.ShowBanner).SetId(service);
    }

    public static void HideBanner()
    {
        var service = ApplovinService.I;
        Tween.Kill(service);
        // A banner shown before remote configuration switched it off still goes when the level does.
        if ((C.Config.adsConfig.bannerEnable && RateUsService.IsShowedOnce) || service.IsBannerToShow) service.HideBanner();
    }

    public bool IsShowStartInter()
    {
        if (Desc.IsChallenge()) return false;
        var ads = C.Config.adsConfig;
        return C.Services.ProgressService.LastCompletedOrSkippedMenuNumber >= ads.interstitialStartLevel - 1
            && RateUsService.IsShowedOnce && !Desc.IsCompleted && ads.interstitialSpotStartLevel;
    }

    /// <summary>The level-start interstitial half a second in; its cooldown is the ads service's.</summary>
    public void ShowStartInter() =>
        Tween.Delay(StartInterDelay, () =>
        {
            if (IsCurrent) ApplovinService.I.TryShowInterstitial(null, EAdPlacements.open_level);
        });

    /// <summary>"level", "level_id" and "user_level", the first parameters of every level event.</summary>
    public static Dictionary<string, object?> LevelParams(ProgressService.BaseLevelDesc desc) => new()
    {
        ["level"] = desc.MenuNumber,
        ["level_id"] = desc.LevelId,
        ["user_level"] = C.Services.ProgressService.JustNextLevel?.MenuNumber ?? 0,
    };
}
