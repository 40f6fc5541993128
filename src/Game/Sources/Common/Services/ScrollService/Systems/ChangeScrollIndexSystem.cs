/// <summary>Moves items to the slot of their scroll index.</summary>
public sealed class ChangeScrollIndexSystem : ReactiveSystem<GameEntity>
{
    private readonly GameContext _game;

    public ChangeScrollIndexSystem(Contexts contexts) : base(contexts.game) => _game = contexts.game;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.ScrollIndex.Added());

    protected override bool Filter(GameEntity entity) => entity.hasScrollItem && entity.hasScrollIndex && entity.hasView;

    protected override void Execute(List<GameEntity> entities)
    {
        var scroll = _game.GetEntityWithScroll(entities[0].scrollItem.name);
        if (scroll == null)
        {
            Log.Warning($"ChangeScrollIndexSystem: no scroll {entities[0].scrollItem.name}");
            return;
        }
        var level = C.Config.levelConfig;
        // A pooled list's item takes a view from the pool as it comes into the band: it stands in its slot at
        // once, instead of gliding there from wherever the pool left that view (over a fading loading screen, too).
        var pooled = scroll.hasPooledScroll;
        foreach (var e in entities)
        {
            if (!e.isViewLinked) Log.Warning($"ChangeScrollIndexSystem: ViewLinked is false {e}");
            var slot = ScrollCommands.GetScrollPositionByIndex(e.scrollIndex.value, scroll);
            var target = new Vector3(slot, 0);
            if (pooled)
            {
                e.ReplaceAnchorPosition(target);
                continue;
            }
            if (e.isFlyToScroll || e.isOutOfScrollItem)
            {
                e.DOAnchorMove(target, level.flyToScrollDuration);
                continue;
            }
            if (e.isShowInScroll)
            {
                e.isShowInScroll = false;
                e.ReplaceAnchorPosition(new Vector3(slot + e.scrollItem.animationOffset, 0));
            }
            e.DOAnchorMove(target, level.movePiecesInScrollDuration);
        }
    }
}
