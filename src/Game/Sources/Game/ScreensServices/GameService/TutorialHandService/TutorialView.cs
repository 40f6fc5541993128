/// <summary>
/// The tutorial hand: on the next deck piece it fades in, travels to the piece's place, taps there
/// with a small burst and fades, over and over, until the player has placed the given number of
/// pieces by hand. One instance for the whole run; the level controllers switch it on and off.
/// </summary>
public sealed class TutorialView : Behaviour
{
    public static readonly Vector3 ParkedPosition = new(0, -10000, 0);
    /// <summary>
    /// A stroke reaches its tap after 0.3 + 0.3 + 2 = 2.6 s, just inside LoopWait. FirstWait is
    /// part of the loop too, so strokes start 4.61 s apart, and the 0.4 s of tap hold and fade-out
    /// fits into the next wait.
    /// </summary>
    public const float FirstWait = 2, LoopWait = 2.61f, FadeIn = 0.3f, Hold = 0.3f, Travel = 2, TapHold = 0.1f, FadeOut = 0.3f;
    public const float ShowAfterDrop = 0.2f;

    // Set on the template.
    public RectTransform? _handTransform;
    public Image? _fingerDownImage;
    public Image? _fingerUpImage;
    public CanvasGroup? _canvasGroup;

    private static TutorialView? _instance;

    private bool _isActivated;
    private int _piecesCount;
    private IGroup<GameEntity>? _outPiecesGroup;
    private IGroup<GameEntity>? _matchedPieces;
    private int _prematchedCount;
    private bool _isWithDonwAndUp;
    private Image? _activeFingerImage;

    public static TutorialView? I => _instance is { IsDestroyed: false } i ? i : null;

    public bool IsActivated => _isActivated;
    public int PiecesCount => _piecesCount;
    /// <summary>
    /// Pieces matched before the tutorial do not count: with 5 prematched and 7 matched now, the
    /// player has placed 2.
    /// </summary>
    public int HandPlacedCount => (_matchedPieces?.Count ?? 0) - _prematchedCount;
    public Image? ActiveFingerImage => _activeFingerImage;
    /// <summary>Strokes started since activation; each goes from the deck piece to its place.</summary>
    public int StrokeCount { get; private set; }
    /// <summary>
    /// The ends of the latest stroke; Kill leaves them set, so they may point at views that are
    /// gone.
    /// </summary>
    public RectTransform? StrokeFrom { get; private set; }
    public RectTransform? StrokeTo { get; private set; }

    /// <summary>The one hand, made under the UI canvas the first time a level asks for it.</summary>
    public static TutorialView Ensure()
    {
        if (I is { } existing) return existing;
        var root = TutorialHandTemplate.Build();
        var canvas = C.Game.hasServices ? C.Services.MainSceneLinksService.uiCanvas : null;
        // Without a live canvas the hand goes straight into the running scene, if there is one.
        if (canvas is { IsDestroyed: false }) root.Transform.SetParent(canvas.Transform, false);
        else EngineLoop.Current?.Scene.Add(root);
        var view = root.GetComponent<TutorialView>()!;
        // Awake runs once the object is in the live scene; until then it is set here.
        _instance = view;
        return view;
    }


    protected override void Awake()
    {
        _instance = this;
        Park();
        ForceHide();
    }

    protected override void OnDestroy()
    {
        Kill();
        Unsubscribe();
        // Cleared only when it still points here, so a late destroy cannot drop a newer hand.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // Dialogs draw under the hand's layer: it steps aside while one is open.
    protected override void Update()
    {
        if (_canvasGroup == null || !C.Game.hasServices) return;
        var current = C.Services.ScreenService.GetCurrentScreen();
        // Works on the group's alpha, apart from the finger images' own, so the loop runs on
        // unseen and the fades are not disturbed.
        var alpha = current is { isModalScreen: true } ? 0f : 1f;
        if (_canvasGroup.Alpha != alpha) _canvasGroup.Alpha = alpha;
    }

    /// <summary>
    /// Only stores the counts and subscribes; the hand appears through ShowHand, called directly or
    /// after a piece leaves the group. While active, further calls are ignored and the first counts
    /// stay.
    /// </summary>
    public void Activate(bool isWithDonwAndUp, int prematchedPiecesCount, int piecesCount)
    {
        if (_isActivated) return;
        _piecesCount = piecesCount;
        _isActivated = true;
        _isWithDonwAndUp = isWithDonwAndUp;
        StrokeCount = 0;
        var game = C.Game;
        // A piece enters this group when it is out of the scroll and unmatched, and leaves when it
        // is matched or loses OutOfScrollItem.
        _outPiecesGroup = game.GetGroup(GameMatcher.AllOf(GameMatcher.OutOfScrollItem).NoneOf(GameMatcher.Matched));
        _outPiecesGroup.OnEntityAdded += OnOutPieceAdded;
        _outPiecesGroup.OnEntityRemoved += OnOutPieceRemoved;
        _matchedPieces = game.GetGroup(GameMatcher.AllOf(GameMatcher.Matched, GameMatcher.Piece));
        _prematchedCount = prematchedPiecesCount;
        Log.Info("Tutorial activated:");
    }

    private void OnOutPieceAdded(IGroup<GameEntity> group, GameEntity entity, int index, IComponent component)
    {
        Log.Info("Tutorial OutPiecesGroupOnOnEntityAdded");
        // The player has a piece out, so the hint stops at once, along with a pending
        // ShowAfterDrop wait.
        Kill();
    }

    private void OnOutPieceRemoved(IGroup<GameEntity> group, GameEntity entity, int index, IComponent component)
    {
        Log.Info("Tutorial OutPiecesGroupOnOnEntityRemoved");
        Tween.Sequence().AppendInterval(ShowAfterDrop).AppendCallback(ShowHand).SetId(this);
    }

    public void ShowHand()
    {
        // Ends the earlier loop first, so two loops never drive the hand together.
        Kill();
        Log.Info($"Tutorial _isActivated: {_isActivated}");
        if (!_isActivated) return;
        var e = LevelLogicTools.GetNextPiece();
        Log.Info($"Tutorial next piece is null: {e == null}");
        // With no next deck piece the hand stays hidden but the tutorial stays active, so the next
        // drop tries again.
        if (e == null || !e.hasDeckPiece) return;
        var matched = _matchedPieces?.Count ?? 0;
        Log.Info($"Tutorial ShowHand handmatched: {HandPlacedCount} _matchedPieces.count: {matched} _prematchedCount: {_prematchedCount}");
        // With 5 prematched, 8 matched and a goal of 3, the player has placed 3 and the tutorial
        // ends.
        if (HandPlacedCount >= _piecesCount)
        {
            Deactivate();
            return;
        }
        // The same index marks the deck piece and its place, so this one number finds both ends of
        // the stroke.
        var index = e.deckPiece.index;
        Tween.Sequence()
            .AppendInterval(FirstWait)
            .AppendCallback(() => Stroke(index))
            .AppendInterval(LoopWait)
            .SetLoops(-1)
            .SetId(this);
    }

    // Views are looked up at each stroke: deck views come from a pool and may change or be away.
    private void Stroke(int index)
    {
        var from = ViewOf(GameMatcher.DeckPiece, e => e.deckPiece.index == index);
        var to = ViewOf(GameMatcher.Piece, e => e.piece.index == index);
        // A missing view skips only this stroke; the loop tries again on its next round.
        if (_handTransform is not { IsDestroyed: false } hand || from == null || to == null) return;
        StrokeCount++;
        StrokeFrom = from;
        StrokeTo = to;
        hand.Position = from.Position;
        UpdateFingerState(_isWithDonwAndUp, true, 0);
        var finger = _activeFingerImage;
        var stroke = Tween.Sequence().SetId(this);
        // Both branches take FadeIn seconds, which keeps the tap in step with the loop.
        if (finger != null) stroke.Append(finger.FadeTo(1, FadeIn));
        else stroke.AppendInterval(FadeIn);
        stroke.AppendInterval(Hold)
            .AppendCallback(() =>
            {
                // The target is read when the travel begins, so a place that moved during the fade
                // is still hit. The move is a tween of its own, hence its own id and the matching
                // interval after it.
                if (!to.IsDestroyed) hand.MoveTo(to.Position, Travel).SetId(this);
            })
            .AppendInterval(Travel)
            .AppendCallback(Tap);
    }

    private void Tap()
    {
        if (_handTransform is not { IsDestroyed: false } hand) return;
        UpdateFingerState(_isWithDonwAndUp, false, 1);
        var p = hand.Position;
        ParticleRunner.PlayInWorld(new Vector2(p.X, p.Y));
        var finger = _activeFingerImage;
        if (finger == null) return;
        Tween.Sequence().AppendInterval(TapHold).Append(finger.FadeTo(0, FadeOut)).SetId(this);
    }

    private static RectTransform? ViewOf(IMatcher<GameEntity> matcher, Func<GameEntity, bool> match)
    {
        foreach (var e in C.Game.GetGroup(matcher).GetEntities())
            if (match(e))
                return e.hasInstance && e.instance.value is { IsDestroyed: false } obj ? obj.Transform : null;
        return null;
    }

    /// <summary>
    /// With two images, the down finger shows during the stroke and the up finger from the tap on.
    /// Otherwise the up image serves for both and the alpha argument is not applied; it keeps the
    /// alpha the fades left.
    /// </summary>
    public void UpdateFingerState(bool isWithDonwAndUp, bool isDown, float alpha)
    {
        if (isWithDonwAndUp)
        {
            SetShown(_fingerDownImage, isDown, 0);
            SetShown(_fingerUpImage, !isDown, 0);
            _activeFingerImage = isDown ? _fingerDownImage : _fingerUpImage;
            if (_activeFingerImage != null) _activeFingerImage.SetAlpha(alpha);
            return;
        }
        _activeFingerImage = _fingerUpImage;
        _fingerUpImage?.GameObject.SetActive(true);
    }

    private static void SetShown(Image? image, bool shown, float alpha)
    {
        if (image == null) return;
        // The alpha is set before activation, so the image does not appear at its old opacity.
        image.SetAlpha(alpha);
        image.GameObject.SetActive(shown);
    }

    /// <summary>
    /// Ends the tutorial for this level; the view itself stays, ready for another Activate.
    /// </summary>
    public void Deactivate()
    {
        Kill();
        Log.Info("Tutorial Deactivate");
        _isActivated = false;
        _piecesCount = 0;
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (_outPiecesGroup != null)
        {
            _outPiecesGroup.OnEntityAdded -= OnOutPieceAdded;
            _outPiecesGroup.OnEntityRemoved -= OnOutPieceRemoved;
        }
        // Cleared so that a second call, such as from OnDestroy after Deactivate, does nothing.
        _outPiecesGroup = null;
    }

    public void Kill()
    {
        // Tweens go first, or a running one could move or fade the hand back in after it is
        // hidden. The id covers the loop, the stroke, the travel and the wait after a drop.
        Tween.Kill(this);
        ForceHide();
        Park();
    }

    private void ForceHide()
    {
        foreach (var image in new[] { _fingerDownImage, _fingerUpImage })
        {
            // Also runs during destruction, when the images may already be gone.
            if (image is not { IsDestroyed: false }) continue;
            image.SetAlpha(0);
            image.GameObject.SetActive(false);
        }
    }

    private void Park()
    {
        if (_handTransform is { IsDestroyed: false } hand) hand.Position = ParkedPosition;
    }
}
