/// <summary>Introduces a new kind of element before an x-ray level's countdown starts, with the lit outline of a piece.</summary>
public sealed class ChallengeNewElementDialog() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "Open", HideClip = "Hide", IdleClip = "Idle";
    public const float LightDelay = 1;

    // Set on the template.
    public ClipPlayer? _idleAnimation;
    public PieceLightTutorial? _pieceLightController;

    protected override void Awake()
    {
        base.Awake();
        Log.Debug("ChallengeNewElementDialog created");
        _pieceLightController?.gameObject.SetActive(false);
    }

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        Tween.Sequence().AppendInterval(LightDelay).AppendCallback(() =>
        {
            if (isDestroyed || _pieceLightController == null) return;
            _pieceLightController.gameObject.SetActive(true);
            _pieceLightController.Initialize(C.Services.MainSceneLinksService.uiCanvas);
            _idleAnimation?.Play(IdleClip);
        }).SetId(this).SetTarget(gameObject);
    }

    protected override void OnHideOwn()
    {
        _idleAnimation?.Stop();
        _pieceLightController?.gameObject.SetActive(false);
    }
}

/// <summary>After time or lives ran out: the revive offer, with what it adds.</summary>
public sealed class ChallengeKeepPlayingDialogView() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "Open", HideClip = "Hide";
    public const string TimeTitle = "Time is Over", LivesTitle = "Lives are Over";

    // Set on the template.
    public Label? _titleText;
    public GameObject? _timeInfoObject;
    public GameObject? _livesInfoObject;

    public override void Init(GameEntity entity)
    {
        Log.Debug("ChallengeKeepPlayingDialogView init");
        var meta = C.Game.challengeMetaEntity;
        var lives = meta is { hasChallengeState: true } && meta.challengeState.state == EChallengeStates.FailOutOfLives;
        if (_titleText != null) _titleText.text = lives ? LivesTitle : TimeTitle;
        _timeInfoObject?.SetActive(!lives);
        _livesInfoObject?.SetActive(lives);
    }
}

/// <summary>After giving up: try again, or go on; the home button comes a moment later.</summary>
public sealed class ChallengeFailedDialogView() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "Open", HideClip = "Hide";
    public const float HomeDelay = 1, HomeFade = 0.3f;

    // Set on the template.
    public CanvasGroup? _homeButtonCG;

    protected override void Awake()
    {
        base.Awake();
        if (_homeButtonCG != null) _homeButtonCG.alpha = 0;
    }

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        if (_homeButtonCG == null) return;
        var length = _animation?.ClipLength(OpenClip) ?? 0;
        Tween.Sequence().AppendInterval(length + HomeDelay).Append(_homeButtonCG.FadeTo(1, HomeFade)).SetId(this).SetTarget(gameObject);
    }
}

/// <summary>Shows the level's task for a moment, then starts the challenge.</summary>
public sealed class ChallengeTasksDialogView() : AnimatedScreenView(ShowClip, HideClip)
{
    public const string ShowClip = "ChallengeTasksShow", HideClip = "ChallengeTasksHide";
    public const float ShowSeconds = 3;
    public static readonly string containIn = nameof(EScreenState.ChallengeTasksDialog);

    // Set on the template.

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        var state = _screenState;
        Tween.Sequence().AppendInterval(ShowSeconds).AppendCallback(() =>
        {
            CommonDialogCommands.LockEntities(containIn);
            C.Game.Execute(EGameCommand.ChallengeHideTasksView, state);
        }).SetId(this).SetTarget(gameObject);
    }
}
