/// <summary>Re-sets the scroll index of an item that just got a pooled view, so the view moves from its far-away spawn point to the item's slot.</summary>
public sealed class PoolTrySetScrollIndexSystem : ReactiveSystem<GameEntity>
{
    public PoolTrySetScrollIndexSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.ViewLinked.Added());

    protected override bool Filter(GameEntity entity) =>
        entity.isViewLinked && entity.hasPoolItem && entity.hasScrollItem && entity.hasFromPool && !entity.isViewMarkedToRemove;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            if (!e.hasScrollIndex)
            {
                Log.Warning($"PoolTrySetScrollIndexSystem: no scroll index yet {e}");
                continue;
            }
            Log.Debug($"PoolTrySetScrollIndexSystem: {e.scrollIndex.value} {e}");
            e.ReplaceScrollIndex(e.scrollIndex.value);
        }
    }
}
