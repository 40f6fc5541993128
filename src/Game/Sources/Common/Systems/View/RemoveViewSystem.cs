/// <summary>Detaches the views of an object that goes back to its pool; the entity stays.</summary>
public sealed class RemoveViewSystem : ReactiveSystem<GameEntity>
{
    private readonly List<IView> _views = new();

    public RemoveViewSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.AllOf(GameMatcher.ViewMarkedToRemove, GameMatcher.View).Added());

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            if (!e.hasView)
            {
                Log.Warning($"ViewMarkedToRemove without View component {e}");
                continue;
            }
            var main = e.view.value;
            var obj = main.GameObject;
            Log.Debug($"isViewMarkedToRemove = false {e}");
            Log.Debug($"isViewMarkedToRemove remove {e} {obj?.Name}");
            if (obj != null)
            {
                obj.GetComponents(_views);
                // The main view unlinks the object, so the others go first while the link still stands.
                foreach (var other in _views)
                    if (other != main) other.Unlink();
                _views.Clear();
            }
            main.Unlink();
            e.RemoveView();
            e.isViewMarkedToRemove = false;
            if (e.hasInstance) e.RemoveInstance();
        }
    }
}
