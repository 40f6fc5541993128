/// <summary>Mirrors the press of a selectable input entity into the unique Selected.</summary>
public sealed class SelectSystem : ReactiveSystem<InputEntity>
{
    private readonly InputContext _input;

    public SelectSystem(Contexts contexts, Services services) : base(contexts.input)
    {
        _input = contexts.input;
    }

    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) =>
        context.CreateCollector(InputMatcher.PointerDown.AddedOrRemoved());

    protected override bool Filter(InputEntity entity) => entity.isSelectable;

    protected override void Execute(List<InputEntity> entities)
    {
        // With one pointer this is one entity; should several change, the one still held wins.
        var entity = entities[0];
        foreach (var e in entities)
        {
            if (!e.hasPointerDown) continue;
            entity = e;
            break;
        }

        if (entity.hasPointerDown)
        {
            Log.Debug("[SelectSystem] add PointerDown");
            _input.ReplaceSelected(entity, entity.pointerDown.entity);
        }
        else
        {
            Log.Debug("[SelectSystem] remove PointerDown");
            _input.ReplaceSelected(null, null);
        }
    }
}
