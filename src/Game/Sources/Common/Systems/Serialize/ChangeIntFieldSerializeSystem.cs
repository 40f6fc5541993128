/// <summary>Stores a changed integer field; not in the frame order, as no entity carries one.</summary>
public sealed class ChangeIntFieldSerializeSystem : ReactiveSystem<GameEntity>
{
    public ChangeIntFieldSerializeSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.IntField.Added());

    /// <summary>
    /// Needs a key to store under, and leaves out fields flagged useSerializedValue.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasSerializeKey && entity.hasIntField && !entity.intField.useSerializedValue;

    protected override void Execute(List<GameEntity> entities)
    {
        var store = SerializeStore.Store;
        var written = false;
        foreach (var e in entities)
        {
            var key = e.serializeKey.value;
            // Compared with the store, not with the field's previous value: with 3 stored, a field
            // replaced by 3 is skipped, while 4 is written and marks the batch for saving.
            if (e.intField.value == store.GetInt(key)) continue;
            store.SetInt(key, e.intField.value);
            written = true;
        }
        if (written) store.Save();
    }
}
