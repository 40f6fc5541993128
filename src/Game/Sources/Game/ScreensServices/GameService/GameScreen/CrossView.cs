/// <summary>
/// A red cross where a dragged piece was let go unmatched, on challenge levels with lives; it
/// pops up over the board and fades.
/// </summary>
public sealed class CrossView : CanvasView, IAnyOnMissPieceEventListener
{
    public const float StartScale = 0.5f, PopScale = 1.2f;

    // Set on the template.
    public EScreenState _screenState;
    public Image? _crossImage;
    public RectTransform? _levelContainer;

    /// <summary>
    /// Found or added on the first miss, then reused by the later ones.
    /// </summary>
    private CanvasGroup? _fade;

    protected override void Start()
    {
        _crossImage?.GameObject.SetActive(false);
        // The pattern fails on a null challenge as well as on zero lives, and in both cases no
        // entity is created here to listen for misses.
        if (ChallengeViews.CurrentChallenge is not { Settings.Lives: not 0 }) return;
        if (Entity == null)
        {
            var entity = C.Game.CreateEntity();
            entity.AddContainsIn(_screenState.ToString());
            Link(entity);
        }
    }

    protected override void OnLinked()
    {
        base.OnLinked();
        Entity!.AddAnyOnMissPieceEventListener(this);
        Log.Debug("[CrossView] Linked");
    }

    protected override void OnUnlink()
    {
        // The pop-up sequence carries this view as its id, so this stops a cross that is still
        // playing.
        Tween.Kill(this);
        // The entity may already be disabled or without the listener by now, hence the check
        // before removal.
        if (Entity is { isEnabled: true, hasAnyOnMissPieceEventListener: true } e) e.RemoveAnyOnMissPieceEventListener(this);
        base.OnUnlink();
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        base.OnDestroy();
    }

    public void OnAnyOnMissPieceEvent(GameEntity entity)
    {
        if (IsDestroyed || _crossImage == null || !entity.hasInstance) return;
        var world = entity.instance.value.Transform.Position;
        var camera = C.Services.MainSceneLinksService.mainCamera;
        // With no camera the world coordinates stand in for screen ones; Contains does the same
        // with the corners, so both sides are compared in one space.
        var screenPoint = camera?.WorldToScreen(world) ?? new Vector2(world.X, world.Y);
        Log.Debug($"[OnPieceUp] screenPoint: {screenPoint}");
        if (!Contains(screenPoint, camera)) return;
        Log.Debug("[OnPieceUp] Object is within the RectTransform!");
        // A second miss during the pop-up starts it over: the old sequence goes first, then place
        // and scale are reset.
        Tween.Kill(this);
        var cross = _crossImage.GameObject;
        cross.SetActive(false);
        MoveTo(world);
        Transform.LocalScale = new Vector3(StartScale, StartScale, 1);
        _fade ??= cross.GetComponent<CanvasGroup>() ?? cross.AddComponent<CanvasGroup>();
        var fade = _fade;
        // Runs for about 0.8 s: a 0.1 s wait, 0.2 s to fade in while growing from 0.5 to 1.2, 0.2
        // s to settle at 1 and 0.3 s to fade out. The near-instant fade to 0 comes before the
        // activation, so the cross does not flash at an alpha left by an earlier run.
        Tween.Sequence()
            .AppendInterval(0.1f)
            .Append(fade.FadeTo(0, 0.0001f))
            .AppendCallback(() => cross.SetActive(true))
            .Append(fade.FadeTo(1, 0.2f))
            .Join(Transform.ScaleTo(PopScale, 0.2f))
            .Append(Transform.ScaleTo(1, 0.2f))
            .Append(fade.FadeTo(0, 0.3f))
            .SetId(this)
            .SetTarget(GameObject);
    }

    // The cross is anchored at its parent's middle: its anchored position is the drop point in the parent's space.
    // It is set on the entity too, whose anchored position drives the view.
    private void MoveTo(Vector3 world)
    {
        var t = Transform;
        var local = t.Parent != null ? t.Parent.InverseTransformPoint(world) : world;
        var anchored = new Vector2(local.X, local.Y);
        t.AnchoredPosition = anchored;
        if (Entity is { isEnabled: true } e) e.ReplaceAnchorPosition(new Vector3(anchored.X, anchored.Y, 0), false);
    }

    /// <summary>
    /// Builds a screen rectangle from two opposite corners of the level container, taking min and
    /// max so their order does not matter. Points on the edge count as inside, and without a
    /// container every point is accepted.
    /// </summary>
    private bool Contains(Vector2 screenPoint, Camera? camera)
    {
        if (_levelContainer == null) return true;
        Span<Vector3> corners = stackalloc Vector3[4];
        _levelContainer.GetWorldCorners(corners);
        var a = camera?.WorldToScreen(corners[0]) ?? new Vector2(corners[0].X, corners[0].Y);
        var b = camera?.WorldToScreen(corners[2]) ?? new Vector2(corners[2].X, corners[2].Y);
        var minX = MathF.Min(a.X, b.X);
        var maxX = MathF.Max(a.X, b.X);
        var minY = MathF.Min(a.Y, b.Y);
        var maxY = MathF.Max(a.Y, b.Y);
        return screenPoint.X >= minX && screenPoint.X <= maxX && screenPoint.Y >= minY && screenPoint.Y <= maxY;
    }
}
