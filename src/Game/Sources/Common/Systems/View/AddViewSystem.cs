/// <summary>Links every view of an entity's object to the entity, its main view first.</summary>
public sealed class AddViewSystem : ReactiveSystem<GameEntity>
{
    private readonly List<IView> _views = new();

    public AddViewSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.View.Added());

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            // The view may have been removed between the event and this pass.
            if (!e.hasView) continue;
            var main = e.view.value;
            var obj = main.GameObject;
            Log.Debug($"[AddViewSystem] AddView {obj?.Name} {e}");
            // An object still linked is released first, so that it is linked afresh to this
            // entity.
            if (obj != null && obj.IsLinkedToEntity()) main.Unlink();
            main.Link(e);
            if (obj != null)
            {
                obj.GetComponents(_views);
                // The main view is in this list too and is already linked; linking it twice would
                // repeat its set-up.
                foreach (var other in _views)
                    if (other != main) other.Link(e);
                _views.Clear();
            }
            // Views made by InstantiateSystem or LoadAssetSystem come with an instance. For others
            // it is added here, and InstantiateSystem does not copy it because its filter rejects
            // entities that have a view.
            if (!e.hasInstance && obj != null) e.AddInstance(obj);
        }
    }
}
