/// <summary>
/// The outline lines of the section being played. Each line its match hides makes room for the
/// next queued one; the page lives and dies with the level's scope.
/// </summary>
public sealed class Page : Behaviour, IDestroyedListener
{
    public const string PageAnimationClip = "PageAnimation";
    public const string DefaultClip = "Default";

    public GameObject? _shadow;
    public ClipPlayer? _animation;
    public RendererTransparentLines? _rendererTransparentLines;
    public LinesController? _linesController;

    // Bound to this page; a copy's is bound to the copy.
    private GroupChanged<GameEntity> _onLineMatched;
    /// <summary>
    /// Null until Awake has fetched it. StartListening and StopListening return early while it is
    /// null.
    /// </summary>
    private IGroup<GameEntity>? _matchedLinesGroup;
    private GameEntity? _entity;
    /// <summary>
    /// Mirrors whether _onLineMatched is subscribed, so a second StartListening cannot add the
    /// handler twice and have one hide processed twice.
    /// </summary>
    private bool _listening;

    public Page()
    {
        _onLineMatched = (_, entity, _, _) => OnLineMatched(entity);
    }

    public GameEntity? Entity => _entity;

    /// <summary>
    /// Creates the page's entity and group but does not subscribe to matches; the first
    /// subscription comes from Play. The destroyed listener added here is what brings control to
    /// OnDestroyed.
    /// </summary>
    protected override void Awake()
    {
        _shadow?.SetActive(false);
        var game = Contexts.sharedInstance.game;
        _entity = game.CreateEntity();
        _entity.AddContainsIn(LevelScope);
        GameObject.LinkToEntity(_entity);
        _entity.AddDestroyedListener(this);
        _matchedLinesGroup = game.GetGroup(GameMatcher.AllOf(GameMatcher.Section, GameMatcher.Line, GameMatcher.HideView));
        _rendererTransparentLines?.Init();
    }

    /// <summary>The scope of a level's entities.</summary>
    public const string LevelScope = "GameScreen";

    public void OnDestroyed(GameEntity entity)
    {
        GameObject.UnlinkFromEntity();
        if (entity.isEnabled && entity.hasDestroyedListener) entity.RemoveDestroyedListener(this);
        _rendererTransparentLines?.UnInit();
        StopListening();
        _entity = null;
    }

    /// <summary>
    /// Listening stops first, so group changes made while old lines are hidden and new ones spawned
    /// are not taken for player matches. The renderer's pairs are cleared before the spawn, because
    /// a line shown during it may register a new pair that a later Clear would drop. Drawing
    /// follows once the lines exist.
    /// </summary>
    public void Play(List<GameEntity> lines, bool withHidingLineAnimation)
    {
        Log.Debug($"Page play: {lines.Count}");
        AnalyticService.LogDebug("play_lines_page", new Dictionary<string, object?> { ["lines_count"] = lines.Count });
        StopListening();
        if (withHidingLineAnimation) _linesController?.HideLinesBeforeNewSection();
        _rendererTransparentLines?.Clear();
        _linesController?.SpawnFirstLines(lines);
        _rendererTransparentLines?.UpdateLineRenderer();
        if (_animation != null)
        {
            if (withHidingLineAnimation) _animation.Play(PageAnimationClip);
            else if (_animation.Has(DefaultClip)) _animation.Play(DefaultClip);
        }
        StartListening();
    }

    public void OnLineMatched(GameEntity? entity)
    {
        Log.Debug("Page OnLineMatched");
        var game = Contexts.sharedInstance.game;
        // Once the level is completed a hidden line is not replaced; the handler leaves with its
        // subscription unchanged.
        if (game.hasLevel && game.level.desc.IsCompleted) return;
        if (entity == null)
        {
            Log.Warning("Page OnLineMatched: matchedLineEntity is null");
            return;
        }
        if (!entity.hasInstance)
        {
            Log.Warning("Page OnLineMatched: matchedLineEntity.instance is null");
            return;
        }
        // Only a hide is a match; a line shown again by someone else keeps its place.
        if (!entity.hasHideView || !entity.hideView.isHide) return;
        // Unsubscribed while the controller reacts, so a hide it causes itself does not re-enter
        // this method. Listening must resume afterwards, or later matches would go unnoticed.
        StopListening();
        _linesController?.OnLineMatched(entity);
        StartListening();
        _rendererTransparentLines?.UpdateLineRenderer();
    }

    private void StartListening()
    {
        if (_listening || _matchedLinesGroup == null) return;
        _matchedLinesGroup.OnEntityAdded += _onLineMatched;
        _listening = true;
    }

    private void StopListening()
    {
        if (!_listening || _matchedLinesGroup == null) return;
        _matchedLinesGroup.OnEntityAdded -= _onLineMatched;
        _listening = false;
    }

    /// <summary>
    /// Covers a page destroyed without OnDestroyed having run; after it, the _listening flag makes
    /// this call do nothing.
    /// </summary>
    protected override void OnDestroy() => StopListening();
}
