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
            Log.Warning("AddScrollItemSystem: no scroll " + entities[0].scrollItem.name);
            return;
        }
        ScrollCommands.UpdateContainerAnchors(scroll);
        var content = scroll.scroll.scrollView.content;
        if (content == null) return;
        foreach (var e in entities)
        {
            if (!e.hasScrollItem) continue;
            e.ReplaceParent(content, true);
            if (e.isFlyToScroll)
            {
                var rect = e.hasView && e.view.value is Component { isDestroyed: false } c ? c.rectTransform : null;
                var size = (rect?.sizeDelta ?? Vector2.Zero) * FlyBackShrink;
                if (rect != null) rect.sizeDelta = size;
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
                    });
            }
            else
            {
                e.ReplaceSizeDelta(e.scrollItem.prefferedSize);
            }
            if (e.hasInstance) ScrollCommands.SetRectSetting(e.instance.value);
        }
    }
}
