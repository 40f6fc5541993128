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
    private Vector2? _artHome;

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
    /// One of the level's own x-ray pieces as the player will see it lifted: held a little above and to
    /// the right of its place, with the x-ray lines under it drawn through it in the lifted piece's ink.
    /// Only shown x-ray lines reach a lifted piece, and an x-ray piece's own line is on show whenever it
    /// can be placed, so the player is sure to see that outline through it. The lines drawn are that outline
    /// and the other x-ray lines of its source section (on show in the same stretch of play) lying inside
    /// its place; lines of later source sections wait until this one is done. The piece with the most such lines is chosen, then
    /// one on show, then the largest, which reads best in the frame. The light lines the piece's own edge.
    /// </summary>
    private void ShowLevelPiece()
    {
        var game = C.Game;
        var light = _pieceLightController?._currentImage;
        if (!game.hasLevel || _pieceImage == null || light == null) return;
        var lines = new List<(GameEntity line, Image image, (Vector2 min, Vector2 size) box)>();
        foreach (var line in game.GetGroup(GameMatcher.AllOf(GameMatcher.Line, GameMatcher.Instance, GameMatcher.LayerId)).GetEntities())
        {
            if (!line.isEnabled || !game.level.desc.IsXRayLine(line) || line.instance.value.IsDestroyed) continue;
            if (line.instance.value.GetComponent<Image>() is not { Sprite: not null } image) continue;
            lines.Add((line, image, WorldBox(image.Transform)));
        }
        Image? bestPiece = null;
        Image? bestOutline = null;
        List<(Image image, (Vector2 min, Vector2 size) box)> bestUnder = [];
        var bestShown = false;
        var bestArea = 0f;
        foreach (var (line, outline, _) in lines)
        {
            var piece = FindPiece(line.layerId.value);
            if (piece?.Sprite == null) continue;
            var place = WorldBox(piece.Transform);
            if (place.size.X <= 0 || place.size.Y <= 0) continue;
            var under = lines.Where(o => SourceSection(o.line) == SourceSection(line) && Inside(o.box, place))
                .Select(o => (o.image, o.box)).ToList();
            var area = place.size.X * place.size.Y;
            if (bestPiece != null && (under.Count, line.isLineShowed, area).CompareTo((bestUnder.Count, bestShown, bestArea)) <= 0) continue;
            (bestPiece, bestOutline, bestUnder, bestShown, bestArea) = (piece, outline, under, line.isLineShowed, area);
        }
        if (bestPiece == null || bestOutline == null) return;
        // Shown again at a later section start: the lines drawn the last time go.
        foreach (var old in _pieceImage.Transform.Children.Select(c => c.GameObject).Where(c => c.Name == XRayLineName).ToList()) GameObject.Destroy(old);

        var (pieceMin, pieceSize) = WorldBox(bestPiece.Transform);
        var frame = _pieceImage.Transform;
        // The piece and its place side by side must fit the frame.
        var lift = pieceSize * LiftShare;
        var extent = pieceSize + new Vector2(MathF.Abs(lift.X), MathF.Abs(lift.Y));
        var fit = MathF.Min(frame.SizeDelta.X / extent.X, frame.SizeDelta.Y / extent.Y);
        var pieceCentre = pieceMin + pieceSize / 2;
        var home = _artHome ??= frame.AnchoredPosition;
        var shift = lift * fit / 2;
        _pieceImage.Sprite = bestPiece.Sprite;
        // The board piece waits hidden until matched: the dialog shows it whole.
        _pieceImage.Color = bestPiece.Color.WithAlpha(1);
        frame.SizeDelta = pieceSize * fit;
        frame.AnchoredPosition = home + shift;
        // The light stands over the frame's middle, where the art was centred; it follows the lifted piece.
        var centre = _lightHome ??= light.Transform.AnchoredPosition;
        var (lineMin, lineSize) = WorldBox(bestOutline.Transform);
        var lightRect = light.Transform;
        light.Sprite = bestOutline.Sprite;
        lightRect.SizeDelta = lineSize * fit;
        lightRect.AnchoredPosition = centre + shift + (lineMin + lineSize / 2 - pieceCentre) * fit;
        foreach (var (image, (min, size)) in bestUnder)
        {
            // At their places on the board, which lies lower left of the lifted piece.
            var at = (min + size / 2 - pieceCentre) * fit - lift * fit;
            _pieceImage.GameObject.Child(new GameObject(XRayLineName) { Rect = Rect.Anchored(Anchor.Centre, size: (size.X * fit, size.Y * fit), pos: (at.X, at.Y)) }
                .With(new Image { Sprite = image.Sprite, Color = XRayInk, RaycastTarget = false }));
        }
    }

    public const string XRayLineName = "XRayLine";

    /// <summary>How far the dialog's piece is held off its place, as a share of its size.</summary>
    public const float LiftShare = 0.22f;

    /// <summary>The ink a lifted piece draws the x-ray lines under it in.</summary>
    public static readonly Color XRayInk = DragPieceMaterial.Ink;

    private static int SourceSection(GameEntity line) => line.hasSectionFromPrefab ? line.sectionFromPrefab.index : -1;

    private static bool Inside((Vector2 min, Vector2 size) inner, (Vector2 min, Vector2 size) outer)
    {
        var slack = outer.size * 0.02f;
        return inner.min.X >= outer.min.X - slack.X && inner.min.Y >= outer.min.Y - slack.Y
            && inner.min.X + inner.size.X <= outer.min.X + outer.size.X + slack.X
            && inner.min.Y + inner.size.Y <= outer.min.Y + outer.size.Y + slack.Y;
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
