/// <summary>Introduces a new kind of element before an x-ray level's countdown starts, with the lit outline of a piece.</summary>
public sealed class ChallengeNewElementDialog() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "Open", HideClip = "Hide", IdleClip = "Idle";
    public const float LightDelay = 1;

    // Set on the template.
    public ClipPlayer? _idleAnimation;
    public PieceLightTutorial? _pieceLightController;
    public Image? _pieceImage;

    private Vector2? _lightHome;

    protected override void Awake()
    {
        base.Awake();
        Log.Debug("ChallengeNewElementDialog created");
        _pieceLightController?.GameObject.SetActive(false);
    }

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        Tween.Sequence().AppendInterval(LightDelay).AppendCallback(() =>
        {
            if (IsDestroyed || _pieceLightController == null) return;
            ShowLevelPiece();
            _pieceLightController.GameObject.SetActive(true);
            _pieceLightController.Initialize(C.Services.MainSceneLinksService.uiCanvas);
            _idleAnimation?.Play(IdleClip);
        }).SetId(this).SetTarget(GameObject);
    }

    protected override void OnHideOwn()
    {
        _idleAnimation?.Stop();
        _pieceLightController?.GameObject.SetActive(false);
    }

    /// <summary>
    /// One of the level's own x-ray pieces with its outline over it, in the place of the template's
    /// stand-ins: the piece fits the piece frame, the outline keeps its place and size relative to it.
    /// </summary>
    private void ShowLevelPiece()
    {
        var game = C.Game;
        var light = _pieceLightController?._currentImage;
        if (!game.hasLevel || _pieceImage == null || light == null) return;
        // A line on show first: the player meets it at once.
        foreach (var line in game.GetGroup(GameMatcher.AllOf(GameMatcher.Line, GameMatcher.Instance, GameMatcher.LayerId)).GetEntities().OrderByDescending(l => l.isLineShowed))
        {
            if (!line.isEnabled || !game.level.desc.IsXRayLine(line) || line.instance.value.IsDestroyed) continue;
            if (line.instance.value.GetComponent<Image>() is not { Sprite: { } outline } lineImage) continue;
            var piece = FindPiece(line.layerId.value);
            if (piece?.Sprite is not { } pieceSprite) continue;
            var (pieceMin, pieceSize) = WorldBox(piece.Transform);
            var (lineMin, lineSize) = WorldBox(lineImage.Transform);
            if (pieceSize.X <= 0 || pieceSize.Y <= 0) continue;
            var frame = _pieceImage.Transform;
            var fit = MathF.Min(frame.SizeDelta.X / pieceSize.X, frame.SizeDelta.Y / pieceSize.Y);
            // The light stands over the frame's middle, where the piece is centred.
            var centre = _lightHome ??= light.Transform.AnchoredPosition;
            _pieceImage.Sprite = pieceSprite;
            // The board piece waits hidden until matched: the dialog shows it whole.
            _pieceImage.Color = piece.Color.WithAlpha(1);
            frame.SizeDelta = pieceSize * fit;
            var lightRect = light.Transform;
            light.Sprite = outline;
            lightRect.SizeDelta = lineSize * fit;
            var lineCentre = lineMin + lineSize / 2 - (pieceMin + pieceSize / 2);
            lightRect.AnchoredPosition = centre + lineCentre * fit;
            return;
        }
    }

    private static Image? FindPiece(int layerId)
    {
        foreach (var e in C.Game.GetEntitiesWithLayerId(layerId))
            if (e.isEnabled && e.hasPiece && e.hasView && e.view.value.GameObject.GetComponent<Image>() is { } image) return image;
        return null;
    }

    private static (Vector2 min, Vector2 size) WorldBox(RectTransform t)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        t.GetWorldCorners(corners);
        var min = new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y));
        var max = new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
        return (min, max - min);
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
        if (_titleText != null) _titleText.Text = lives ? LivesTitle : TimeTitle;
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
        if (_homeButtonCG != null) _homeButtonCG.Alpha = 0;
    }

    public override void OnShowScreen(GameEntity entity)
    {
        base.OnShowScreen(entity);
        if (_homeButtonCG == null) return;
        var length = _animation?.ClipLength(OpenClip) ?? 0;
        Tween.Sequence().AppendInterval(length + HomeDelay).Append(_homeButtonCG.FadeTo(1, HomeFade)).SetId(this).SetTarget(GameObject);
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
        }).SetId(this).SetTarget(GameObject);
    }
}
