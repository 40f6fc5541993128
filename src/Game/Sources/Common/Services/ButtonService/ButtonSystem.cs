/// <summary>Gives the object of an entity with a button component its button behaviour, and takes it away again.</summary>
public sealed class ButtonSystem : ReactiveSystem<GameEntity>
{
    public ButtonSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Button.AddedOrRemoved());

    protected override bool Filter(GameEntity entity) => entity.hasInstance;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            var obj = e.instance.value;
            if (e.hasButton)
            {
                Log.Debug($"ButtonSystem Add: {e}");
                // The view keeps its own once-only setting; the component's flag is not passed on.
                var view = obj.GetOrAddComponent<ButtonView>();
                view.Init(e.button.command, e.button.screenState, e, e.button.parameters);
            }
            else if (obj.GetComponent<ButtonView>() is { } view)
            {
                GameObject.Destroy(view);
            }
        }
    }
}
