/// <summary>Watches tab-bar index changes of entities with objects; the screen tabs react through their own listener, so there is nothing to do.</summary>
public sealed class ScreenTabsSystem : ReactiveSystem<GameEntity>
{
    public ScreenTabsSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.TabIndex.Added());

    protected override bool Filter(GameEntity entity) => entity.hasTabIndex && entity.hasInstance;

    protected override void Execute(List<GameEntity> entities)
    {
    }
}
