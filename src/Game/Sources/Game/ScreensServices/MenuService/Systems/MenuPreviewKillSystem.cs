/// <summary>A tile that gave its view back abandons its picture loads; the next link asks again.</summary>
public sealed class MenuPreviewKillSystem : ReactiveSystem<GameEntity>
{
    public MenuPreviewKillSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.FromPool.Removed());

    /// <summary>
    /// Tiles without requests or running loads have nothing to abandon.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.isMenuItem && (entity.hasLoadSpriteHandler || entity.hasLoadFirebaseSpriteHandler);

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            // Only loads not yet finished are failed; a response that already has its result is
            // left alone.
            if (e.hasLoadSpriteHandler)
                foreach (var r in e.loadSpriteHandler.responcesList)
                    if (r.responce.Status is BundleResponseStatus.None or BundleResponseStatus.InProcess) r.responce.SetFailResult();
            // Both components must go: a leftover request would make LoadFirebaseSpriteSystem load
            // for a tile without a view, and a leftover handler would keep it from starting the
            // next loads.
            if (e.hasLoadFirebaseSpriteHandler) e.RemoveLoadFirebaseSpriteHandler();
            if (e.hasLoadSpriteHandler) e.RemoveLoadSpriteHandler();
            e.isLoadSpriteCompleted = false;
        }
    }
}
