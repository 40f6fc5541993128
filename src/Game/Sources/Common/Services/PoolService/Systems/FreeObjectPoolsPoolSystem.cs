/// <summary>Completes the hand-back of pooled objects whose views were just unlinked.</summary>
public sealed class FreeObjectPoolsPoolSystem : ReactiveSystem<GameEntity>
{
    private readonly Services _services;

    public FreeObjectPoolsPoolSystem(Contexts contexts, Services services) : base(contexts.game) => _services = services;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.ViewLinked.Removed());

    /// <summary>
    /// The filter runs when the system executes, not when the link is dropped, so isViewLinked is
    /// tested again. An entity relinked in between is left out, as is one lacking PoolItem or
    /// FromPool.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasPoolItem && !entity.isViewLinked && entity.hasFromPool;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities) _services.PoolService.FreeObject(e);
    }
}
