/// <summary>Copies a template object given to an entity as its instance, and links the copy.</summary>
public sealed class InstantiateSystem : ReactiveSystem<GameEntity>
{
    public InstantiateSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Instance.Added());

    protected override bool Filter(GameEntity entity) => !entity.hasView && !entity.hasAsset;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            if (!e.hasInstance) continue;
            var copy = GameObject.Instantiate(e.instance.value);
            var view = copy.GetComponent<View>() ?? copy.AddComponent<View>();
            e.AddView(view);
            // In place, so the instance event does not fire again.
            e.instance.value = copy;
        }
    }
}
