/// <summary>Puts new or returning items into their list's content and sizes them.</summary>
public sealed class AddScrollItemSystem : ReactiveSystem<GameEntity>
{
    public const float FlyBackShrink = 0.6f;
    public const float FlyBackPause = 0.1f;

    private readonly GameContext _game;

    public AddScrollItemSystem(Contexts contexts) : base(contexts.game) => _game = contexts.game;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.ScrollItem.Added());

    protected override bool Filter(GameEntity entity) => entity.hasScrollItem;

    protected override void Execute(List<GameEntity> entities)
    {
        var scroll = _game.GetEntityWithScroll(entities[0].scrollItem.name);
        if (scroll == null)
        {
            Log.Warning($"AddScrollItemSystem: no scroll {entities[0].scrollItem.name}");
            return;
        }
        ScrollCommands.UpdateContainerAnchors(scroll);
        var content = scroll.scroll.scrollView.Content;
        if (content == null) return;
        foreach (var e in entities)
        {
            if (!e.hasScrollItem) continue;
            e.ReplaceParent(content, true);
            if (e.isFlyToScroll)
            {
                var rect = e.hasView && e.view.value is Component { IsDestroyed: false } c ? c.Transform : null;
                var size = rect != null ? MoveIntoContent(e, rect, content) * FlyBackShrink : Vector2.Zero;
                if (rect != null) rect.SizeDelta = size;
                // In place: the view already has the size, no event needed.
                if (e.hasSizeDelta) e.sizeDelta.value = size;
                else e.AddSizeDelta(size);
                var item = e;
                Tween.Sequence()
                    .AppendInterval(FlyBackPause)
                    .Append(item.DOSizeDelta(item.scrollItem.prefferedSize, C.Config.levelConfig.flyToScrollDuration))
                    .AppendCallback(() =>
                    {
                        if (!item.isEnabled) return;
                        item.isFlyToScroll = false;
                        item.isScrollItemBusy = false;
                        OutOffScrollSystem.DropOwnCanvas(item);
                    });
            }
            else
            {
                e.ReplaceSizeDelta(e.scrollItem.prefferedSize);
            }
            if (e.hasInstance) ScrollCommands.SetRectSetting(e.instance.value);
        }
    }

    /// <summary>
    /// Moves the piece into the list's content now, where it stands on screen and at the content's scale,
    /// and gives its size in the content's units: shrinking it there keeps the flight from jumping in size
    /// when the parent system re-parents it a frame later.
    /// </summary>
    private static Vector2 MoveIntoContent(GameEntity e, RectTransform rect, RectTransform content)
    {
        if (rect.Parent == content) return rect.SizeDelta;
        var world = rect.LossyScale;
        rect.SetParent(content, true);
        rect.LocalScale = e.hasScale ? e.scale.value : Vector3.One;
        var now = rect.LossyScale;
        var size = new Vector2(
            now.X != 0 ? rect.SizeDelta.X * world.X / now.X : rect.SizeDelta.X,
            now.Y != 0 ? rect.SizeDelta.Y * world.Y / now.Y : rect.SizeDelta.Y);
        var anchored = rect.AnchoredPosition;
        if (e.hasAnchorPosition) e.ReplaceAnchorPosition(new Vector3(anchored.X, anchored.Y, 0));
        return size;
    }
}
