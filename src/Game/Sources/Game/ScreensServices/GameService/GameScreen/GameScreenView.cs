/// <summary>
/// The game screen: the places a level is built into, the outline page of each section, the
/// completion sequence in two stages, and the pause armed when the app leaves during a level.
/// </summary>
public sealed class GameScreenView : ScreenView, ILevelScreenView
{
    public const string FinalFxPath = "FinalBaseFX";
    /// <summary>
    /// Delays and durations here and below are in seconds.
    /// </summary>
    public const float PageDelay = 1, FinalFxDelay = 1, RewardDelay = 1;
    public const float ChallengeHideDelay = 1, ChallengeFxDelay = 0.4f;
    public const float SkipFade = 0.5f, SecondAnimationDelay = 1;
    public const float ShrinkDuration = 0.3f, ShrinkScale = 0.5f, WinPanelDelay = 0.2f, BackPanelDuration = 0.3f;
    /// <summary>
    /// How far the framed picture moves down as it shrinks, so its top edge stands clear under the
    /// "Well done!" ribbon and its bottom stays above the challenge win panel.
    /// </summary>
    public const float FramedDrop = 60;
    public static readonly Vector2 RewardSize = new(1800, 2300), RewardPos = new(0, 100);

    // Set on the template.
    public RectTransform _levelContainer = null!;
    public RectTransform _levelRoot = null!;
    public ScrollRect _scrollRect = null!;
    public GameObject? _rewardButtons1Container;
    public GameObject? _reward1FXContainer;
    public GameObject? _rewardButtons2Container;
    public RectTransform? _fxContainer;
    public Page? _pageFx;
    public RewardBackView? _rewardBackView;
    public List<GameObject> _buttonsToHide = new();
    public List<GameObject> _debugObjects = new();

    private GameObject? _finalFx;
    /// <summary>
    /// Set by TrySkipReward and not cleared in this class, so the second stage starts at most once.
    /// </summary>
    private bool _isAnimationSkipped;
    private IGroup<GameEntity>? _levelCompleted;
    private IGroup<GameEntity>? _sectionCompleted;

    public RectTransform LevelContainer => _levelContainer;
    public RectTransform LevelRoot => _levelRoot;
    public ScrollRect ScrollRect => _scrollRect;
    public RectTransform ScrollContainer => _scrollRect.Content!;
    public GameObject? FinalFx => _finalFx;
    public bool IsAnimationSkipped => _isAnimationSkipped;

    protected override void Awake()
    {
        base.Awake();
        _reward1FXContainer?.SetActive(false);
    }

    public override void Init(GameEntity entity)
    {
        Log.Info("GameScreenView Inited");
        if (EngineLoop.Current?.Resources.Load<GameObject>(FinalFxPath) is { } fx)
        {
            _finalFx = GameObject.Instantiate(fx, _fxContainer ?? Transform);
            _finalFx.SetActive(false);
        }
        else Log.Warning($"[GameScreenView] no {FinalFxPath}; the completion shows no final effect");

        var game = C.Game;
        // The groups are kept in fields so that Unsubscribe detaches from the same ones, and can
        // tell by null that Init has not reached this point.
        _levelCompleted = game.GetGroup(GameMatcher.LevelCompleted);
        _sectionCompleted = game.GetGroup(GameMatcher.SectionCompleted);
        _levelCompleted.OnEntityAdded += OnLevelCompleted;
        _sectionCompleted.OnEntityAdded += OnSectionCompleted;
        var devMode = C.Config.firebaseConfig.isDevMode;
        foreach (var obj in _debugObjects) obj.SetActive(devMode);
        AnalyticService.LogDebug("game_screen_subscribed");
    }

    protected override void OnUnlink()
    {
        Log.Info("GameScreenView Unlink");
        Unsubscribe();
        base.OnUnlink();
    }

    public override void OnHideScreen(GameEntity entity)
    {
        // Every step of the completion and the win carries the transform: nothing runs on once the screen goes.
        Tween.Kill(Transform);
        Log.Info($"OnHideScreen {entity}");
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Tween.Kill(Transform);
        Tween.Kill(GameObject);
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>
    /// Reached from unlinking, hiding and destruction, in whatever combination they come; removing
    /// a handler that is no longer attached does nothing, so repeated calls are fine.
    /// </summary>
    private void Unsubscribe()
    {
        if (_levelCompleted != null) _levelCompleted.OnEntityAdded -= OnLevelCompleted;
        if (_sectionCompleted != null) _sectionCompleted.OnEntityAdded -= OnSectionCompleted;
    }

    private void OnSectionCompleted(IGroup<GameEntity> group, GameEntity level, int index, IComponent component)
    {
        // A level entity without a section index counts as section 0.
        var section = level.hasLevelSectionIndex ? level.levelSectionIndex.value : 0;
        Log.Info($"OnAnySectionCompleted {section}");
        var lines = new List<GameEntity>();
        // Once the level is completed the list stays empty: the page still plays, but brings in no
        // new lines.
        if (!C.Game.hasLevel || !C.Game.level.desc.IsCompleted)
            foreach (var line in C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Section, GameMatcher.Line)).GetEntities())
                if (line.section.index == section) lines.Add(line);
        // A stable sort: equal keys keep the group's order.
        var ordered = lines
            .OrderBy(l => l.hasSectionFromPrefab ? l.sectionFromPrefab.index : 0)
            .ThenBy(l => l.hasLayerId ? l.layerId.value : 0)
            .ToList();
        // The first section is shown at once, with nothing before it to hide. Later ones wait
        // PageDelay, then have the page hide the previous lines and play its clip.
        if (section == 0)
        {
            _pageFx?.Play(ordered, false);
            return;
        }
        Tween.Sequence().AppendInterval(PageDelay).AppendCallback(() => _pageFx?.Play(ordered, true)).SetId(Transform);
    }

    /// <summary>
    /// Runs the first stage of the completion. A classic level hides its controls at once, shows
    /// the final effect at 1 s, and the reward particles with the first buttons at 2 s. A challenge
    /// keeps its controls until 1 s, turns on its reward effects at 1.4 s and gets the particles at
    /// 2 s without those buttons.
    /// </summary>
    private void OnLevelCompleted(IGroup<GameEntity> group, GameEntity level, int index, IComponent component)
    {
        Log.Info("GameScreenView OnLevelClearingCompleted");
        var desc = C.Game.level.desc;
        var isChallenge = desc.IsChallenge();
        if (isChallenge)
            Tween.Sequence()
                .AppendInterval(ChallengeHideDelay)
                .AppendCallback(HidePlayControls)
                .AppendInterval(ChallengeFxDelay)
                .AppendCallback(() => _reward1FXContainer?.SetActive(true))
                .SetId(Transform);
        else HidePlayControls();

        var sequence = Tween.Sequence()
            .AppendInterval(FinalFxDelay)
            .AppendCallback(() => _finalFx?.SetActive(true))
            .AppendInterval(RewardDelay)
            .AppendCallback(() =>
            {
                ParticleRunner.PlayReward(RewardSize, RewardPos);
                if (!isChallenge) ShowRewardButtons1();
            })
            .SetId(Transform);
        // Only a level completed just now moves on by itself. The steps are appended to the same
        // sequence, so they count from the particles: a configured delay of 3 sends the command 5
        // s after completion. Killing the tweens by Transform cancels them too.
        if (!desc.IsJustCompleted()) return;
        var delay = isChallenge ? C.Config.challengeConfig.secondRewardDelayS : C.Config.uiConfig.secondRewardDelayS;
        sequence.AppendInterval(delay)
            .AppendCallback(() => C.Game.Execute(EGameCommand.SkipAnimationReward, EScreenState.GameScreen));
    }

    private void HidePlayControls()
    {
        foreach (var obj in _buttonsToHide)
            if (!obj.IsDestroyed) obj.SetActive(false);
    }

    private void ShowRewardButtons1()
    {
        if (_rewardButtons1Container == null) return;
        _rewardButtons1Container.SetActive(true);
        if (_rewardButtons1Container.GetComponent<CanvasGroup>() is { } group)
        {
            // TrySkipReward fades this same group and turns off its input, so both are set
            // explicitly when the buttons are shown.
            group.Alpha = 1;
            group.Interactable = true;
        }
    }

    /// <summary>Moves the completion on to its second stage; true on the first call only.</summary>
    public bool TrySkipReward()
    {
        // The flag is raised before anything is scheduled, so a tap and the automatic command
        // cannot both start the second stage.
        if (_isAnimationSkipped) return false;
        _isAnimationSkipped = true;
        var buttons = _rewardButtons1Container?.GetComponent<CanvasGroup>();
        var effects = _reward1FXContainer?.GetComponent<CanvasGroup>();
        // Input goes off at once, not at the end of the fade, so the fading buttons take no more
        // taps.
        if (buttons != null) buttons.Interactable = false;
        var fade = Tween.Sequence();
        if (buttons != null) fade.Join(buttons.FadeTo(0, SkipFade));
        if (effects != null) fade.Join(effects.FadeTo(0, SkipFade));
        // With neither group to fade, an interval of the same length keeps the containers up until
        // the usual moment.
        if (buttons == null && effects == null) fade.AppendInterval(SkipFade);
        fade.AppendCallback(() =>
        {
            if (_rewardButtons1Container is { IsDestroyed: false } b) b.SetActive(false);
            if (_reward1FXContainer is { IsDestroyed: false } e) e.SetActive(false);
        }).SetId(Transform);
        // A separate sequence, counted from this call: the second stage starts at 1 s, half a
        // second after the fade has ended.
        Tween.Sequence().AppendInterval(SecondAnimationDelay).AppendCallback(ShowSecondAnimation).SetId(Transform);
        return true;
    }

    private void ShowSecondAnimation()
    {
        _rewardBackView?.StartAnimation(BackPanelDuration);
        // Read once here and captured by the callbacks below, so both steps follow the same
        // branch.
        var isClassic = C.Game.level.desc is ProgressService.LevelDesc;
        // The picture shrinks to half size and drops by 60 units together, over 0.3 s; the target
        // is taken from its position now, so a y of 10 ends at -50. A classic level then gets its
        // second buttons, while a challenge waits 0.2 s more and asks for the win panel through
        // its state.
        Tween.Sequence()
            .Append(_levelRoot.ScaleTo(ShrinkScale, ShrinkDuration))
            .Join(_levelRoot.AnchorMoveTo(_levelRoot.AnchoredPosition - new Vector2(0, FramedDrop), ShrinkDuration))
            .AppendCallback(() =>
            {
                if (isClassic) _rewardButtons2Container?.SetActive(true);
            })
            .AppendInterval(WinPanelDelay)
            .AppendCallback(() =>
            {
                // Only the screen of the level still being played brings up the win panel.
                if (isClassic || IsDestroyed || LevelController.I is not { IsCurrent: true }) return;
                if (C.Game.challengeMetaEntity is { } meta) meta.ReplaceChallengeState(EChallengeStates.WinContinue);
            })
            .SetId(Transform);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Exceptions from the pause handling are logged and go no further.
        try
        {
            // Neither leaving nor returning has an effect unless pausing is enabled in the config
            // and RateUsService.IsShowedOnce is set.
            if (!C.Config.hintConfig.pauseEnable || !RateUsService.IsShowedOnce) return;
            var progress = C.Services.ProgressService;
            var now = GameHost.Current.LocalNow;
            if (paused)
            {
                // Leaving only stores a deadline; the return compares the clock with it. With a
                // delay of 30 s, coming back after 20 s changes nothing, while coming back after
                // 31 s opens the pause screen.
                progress.TimeToShowPauseScreen = now.AddSecondsSaturated(C.Config.hintConfig.pauseDelayAfterHideSec);
                Log.Info($"OnPause Close TimeToShowPauseScreen {progress.TimeToShowPauseScreen} Now {now}");
                return;
            }
            Log.Info($"OnPause Open TimeToShowPauseScreen {progress.TimeToShowPauseScreen} Now {now}");
            // The comparison is strict: a return exactly at the deadline does not open the pause.
            if (progress.TimeToShowPauseScreen < now) C.Game.Execute(EGameCommand.OpenPause, EScreenState.GameScreen);
        }
        catch (Exception e)
        {
            Log.Error($"[GameScreenView] OnPause: {e}");
        }
    }
}
