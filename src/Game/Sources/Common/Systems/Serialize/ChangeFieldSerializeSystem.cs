/// <summary>Stores a field the player changed, and saves once per pass when anything was written.</summary>
public sealed class ChangeFieldSerializeSystem : ReactiveSystem<GameEntity>
{
    public ChangeFieldSerializeSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Field.Added());

    /// <summary>
    /// Fields flagged useSerializedValue are left out, so their changes do not reach the store from
    /// here.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasSerializeKey && entity.hasField && !entity.field.useSerializedValue;

    protected override void Execute(List<GameEntity> entities)
    {
        var store = SerializeStore.Store;
        var written = false;
        foreach (var e in entities)
        {
            var key = e.serializeKey.value;
            // Text equal to the stored text is skipped, so replacing a field with the same value
            // costs neither a write nor a save.
            if (e.field.value == store.GetString(key)) continue;
            store.SetString(key, e.field.value);
            written = true;
        }
        // Saving after the loop covers the whole batch with one save, and a pass that wrote
        // nothing does not save.
        if (written) store.Save();
    }
}
