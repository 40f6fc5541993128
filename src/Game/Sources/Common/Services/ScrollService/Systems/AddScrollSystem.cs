/// <summary>Hooks a list's scroll view: each content move is recorded on the list and updates its pooled views.</summary>
public sealed class AddScrollSystem : ReactiveSystem<GameEntity>
{
    /// <summary>
    /// Unhooking needs the same delegate and view that were hooked, and the component holding the
    /// view may be gone or replaced by then.
    /// </summary>
    private readonly Dictionary<GameEntity, (Action<Vector2> listener, ScrollRect view)> _listeners = new();

    public AddScrollSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Scroll.AddedOrRemoved());

    /// <summary>
    /// Entities that lost their scroll must get through too, or Execute could not unhook them.
    /// </summary>
    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            // This comes before the check below so that removed lists are released, and a replaced
            // component does not leave two listeners behind.
            Unhook(e);
            if (!e.isEnabled || !e.hasScroll) continue;
            var view = e.scroll.scrollView;
            var scroll = e;
            Action<Vector2> listener = v => OnValueChanged(scroll, v);
            _listeners[e] = (listener, view);
            view.ValueChanged += listener;
            // The starting offset is recorded at once, because the viewport test reads the list's
            // anchor position even if the content has not moved yet.
            var at = view.Content?.AnchoredPosition ?? Vector2.Zero;
            e.ReplaceAnchorPosition(new Vector3(at, 0));
        }
    }

    private void Unhook(GameEntity e)
    {
        if (!_listeners.Remove(e, out var hook)) return;
        hook.view.ValueChanged -= hook.listener;
    }

    public void OnValueChanged(GameEntity scroll, Vector2 normalized)
    {
        if (!scroll.isEnabled || !scroll.hasScroll) return;
        var at = scroll.scroll.scrollView.Content?.AnchoredPosition ?? Vector2.Zero;
        // The offset is stored before the pooled update, which uses it to decide which slots are
        // in the band. The normalized value is ignored, as slots are laid out in anchored units.
        scroll.ReplaceAnchorPosition(new Vector3(at, 0), true);
        ScrollCommands.UpdatePooled(scroll);
    }
}
