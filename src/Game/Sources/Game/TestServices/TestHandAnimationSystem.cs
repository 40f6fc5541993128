/// <summary>
/// In developer mode, with the "Hand Animation" row on: a pointing finger rises to every deck piece
/// dragged out of the deck, follows it, and drops and fades when the piece is matched or let go.
/// </summary>
public sealed class TestHandAnimationSystem : ReactiveSystem<GameEntity>, ITearDownSystem
{
    /// <summary>
    /// Resource path of the finger prefab, which must carry an Image on its top object or the
    /// system stays idle.
    /// </summary>
    public const string FingerPath = "Finger";
    /// <summary>
    /// OffsetX and RiseY are added to the piece's position, while StartY is an absolute height.
    /// With a piece at (200, 100) the finger starts at (-800, -500) and is held at y 1450; on
    /// release it drops by DropY to 950.
    /// </summary>
    public const float OffsetX = -1000, StartY = -500, RiseY = 1350, DropY = 500;

    private readonly GameContext _context;
    private readonly ScriptableGameConfig _config;
    private RectTransform? _rect;
    private Image? _image;
    private GameObject? _root;
    private Sequence? _tween;
    private Subscription? _updateStream;
    /// <summary>
    /// Turns true only once the prefab has loaded, a canvas was found and the finger has an Image.
    /// Until then Filter rejects every piece, so a drag made earlier gets no finger.
    /// </summary>
    private bool _isInited;

    public TestHandAnimationSystem(Contexts contexts) : base(contexts.game)
    {
        _context = contexts.game;
        _config = contexts.config.config.serialized;
        EngineLoop.Current?.Resources.LoadAsync<GameObject>(FingerPath, OnLoaded);
    }

    public bool IsInited => _isInited;
    public Image? Finger => _image;
    public bool IsFollowing => _updateStream is { IsCancelled: false };

    private void OnLoaded(GameObject? asset)
    {
        if (asset == null)
        {
            Log.Error($"Asset {asset}");
            return;
        }
        var loop = EngineLoop.Current;
        var canvas = loop == null ? null : FindCanvas(loop.Scene);
        if (canvas == null) return;
        var instance = GameObject.Instantiate(asset);
        var scale = _config.levelConfig.levelObjectScale;
        _root = new GameObject("FingerRoot") { Rect = Rect.Fill };
        canvas.Child(_root);
        // The level's object scale sits on the root, so the finger's offsets are measured in the
        // same scaled units.
        _root.Transform.LocalScale = new Vector3(scale, scale, 1);
        _rect = instance.Transform;
        _rect.SetParent(_root.Transform, worldPositionStays: true);
        // Set after parenting, because keeping the world position while changing parent can
        // rewrite the local scale.
        _rect.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        _image = instance.GetComponent<Image>();
        if (_image != null)
        {
            // The finger lies over the piece being dragged, so it must not catch the pointer meant
            // for what is under it.
            _image.RaycastTarget = false;
            _image.Alpha = 0;
            _image.Enabled = false;
        }
        _isInited = _image != null;
        Log.Debug("TestHandAnimationSystem is inited");
    }

    private static GameObject? FindCanvas(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.Name == "Canvas" && !root.IsDestroyed) return root;
        return null;
    }

    /// <summary>
    /// Both directions of OutOfScrollItem matter: leaving the deck starts the finger and returning
    /// to it stops it. Matched only ever stops it.
    /// </summary>
    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Matched.Added(), GameMatcher.OutOfScrollItem.AddedOrRemoved());

    protected override bool Filter(GameEntity entity) =>
        _isInited && _context.GetEntityWithUID("test_hand_animation_setting") is { hasToggle: true } toggle && toggle.toggle.value
        && _config.firebaseConfig.isDevMode && entity.hasScrollItem && entity.hasDeckPiece;

    protected override void Execute(List<GameEntity> entities)
    {
        // Two pieces changing in one frame: the finger follows the last.
        var e = entities[^1];
        Log.Debug($"TestHandAnimationSystem {e}");
        // Matched is tested as well as the scroll flag, since a piece can be matched while it is
        // still out of the deck.
        if (e.hasMatched || !e.isOutOfScrollItem) StopAnimation();
        else StartAnimation(e);
    }

    public void StartAnimation(GameEntity e)
    {
        if (_rect == null || _image == null || !e.hasAnchorPosition) return;
        var (x, y) = (e.anchorPosition.value.X, e.anchorPosition.value.Y);
        // Ends a drop still in progress; otherwise its fade and final callback would hide the
        // finger that is about to be enabled.
        _tween?.Kill();
        _rect.AnchoredPosition = new Vector2(x + OffsetX, StartY);
        _image.Enabled = true;
        _tween = Tween.Sequence().SetId(this)
            .AppendInterval(0.1f)
            .Append(_image.FadeTo(1, 0.3f))
            .Join(_rect.AnchorMoveYTo(y + RiseY, 1));
        // One follower at a time: with the old subscription left alive, two pieces would both move
        // the finger each frame.
        _updateStream?.Dispose();
        _updateStream = EngineLoop.Current?.Timers.EveryUpdate(_ => Loop(e));
    }

    public void Loop(GameEntity e)
    {
        Log.Debug("Loop");
        // A piece that went (its level was left) takes the finger with it.
        if (!e.isEnabled || !e.hasAnchorPosition || _rect == null)
        {
            StopAnimation();
            return;
        }
        var p = e.anchorPosition.value;
        _rect.AnchoredPosition = new Vector2(p.X + OffsetX, p.Y + RiseY);
    }

    /// <summary>
    /// Following ends before the drop begins, as Loop would otherwise put the finger back above the
    /// piece each frame.
    /// </summary>
    public void StopAnimation()
    {
        _updateStream?.Dispose();
        _updateStream = null;
        _tween?.Kill();
        if (_rect == null || _image == null) return;
        var target = _rect.AnchoredPosition.Y - DropY;
        var image = _image;
        // The first move drops for half a second; the second goes to the height already reached,
        // so the finger rests there while it fades. The image is disabled after one second in all.
        _tween = Tween.Sequence().SetId(this)
            .Append(_rect.AnchorMoveYTo(target, 0.5f))
            .Append(_rect.AnchorMoveYTo(target, 0.5f))
            .Join(image.FadeTo(0, 0.5f))
            .AppendCallback(() => image.Enabled = false);
    }

    public void TearDown()
    {
        _updateStream?.Dispose();
        // Both sequences carry this system as their id, so this one call reaches whichever is
        // running.
        Tween.Kill(this);
        _root?.Destroy();
    }
}
