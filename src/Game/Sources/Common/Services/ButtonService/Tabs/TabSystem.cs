/// <summary>Passes each change of a tab bar's selected index to its view.</summary>
public sealed class TabSystem : ReactiveSystem<GameEntity>
{
    public TabSystem(Contexts contexts) : base(contexts.game) { }

    /// <summary>
    /// Only TabIndex triggers a run, so an instance added to the entity later does not by itself
    /// bring its view up to date.
    /// </summary>
    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.TabIndex.Added());

    /// <summary>
    /// Execute reads both components without checking, so entities lacking either must be dropped
    /// here.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasTabIndex && entity.hasInstance;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            // An object without a TabView only logs a warning, and the remaining entities are
            // still handled.
            if (e.instance.value.GetComponent<TabView>() is { } view) view.OnSelectedPad(e.tabIndex.value, e.tabIndex.isForce);
            else Log.Warning($"TabSystem: no TabView on {e.instance.value.Name}");
        }
    }
}
