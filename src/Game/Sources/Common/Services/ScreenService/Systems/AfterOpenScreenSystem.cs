/// <summary>Raises the show event of a screen whose object exists.</summary>
public sealed class AfterOpenScreenSystem : ReactiveSystem<GameEntity>
{
    public AfterOpenScreenSystem(Contexts contexts, Services services) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Instance.Added());

    protected override bool Filter(GameEntity entity) => entity.hasScreen && entity.hasAsset && entity.isScreenValidated;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities) e.isShowScreen = true;
    }
}
