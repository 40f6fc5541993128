/// <summary>Gives every entity flagged InputHandler that has a view a handler on its object and an input entity.</summary>
public sealed class AddInputHandlerSystem : ReactiveSystem<GameEntity>
{
    private readonly InputContext _input;

    public AddInputHandlerSystem(Contexts contexts) : base(contexts.game)
    {
        _input = contexts.input;
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.InputHandler.Added());

    /// <summary>
    /// Checked when the system runs, so the view must exist by then; one added later does not
    /// trigger this system.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.isInputHandler && entity.hasView;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var entity in entities)
        {
            if (entity.view.value is not Component { IsDestroyed: false } view) continue;
            var handler = new InputHandlerView();
            view.GameObject.AddComponent(handler);
            // Link copies the selectable flag once, at this moment, so an entity must be marked
            // selectable before its handler is made.
            handler.Link(_input.CreateEntity(), entity);
        }
    }
}
