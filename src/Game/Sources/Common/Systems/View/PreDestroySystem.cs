/// <summary>Turns a pre-destroy mark into destruction at the end of the same pass.</summary>
public sealed class PreDestroySystem : ReactiveSystem<GameEntity>
{
    public PreDestroySystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.PreDestroyed.Added());

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities) e.isDestroyed = true;
    }
}
