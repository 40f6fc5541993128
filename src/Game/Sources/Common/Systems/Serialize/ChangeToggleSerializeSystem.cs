/// <summary>Stores a toggle the player changed, and saves once per pass when anything was written.</summary>
public sealed class ChangeToggleSerializeSystem : ReactiveSystem<GameEntity>
{
    public ChangeToggleSerializeSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Toggle.Added());

    /// <summary>
    /// Only keyed toggles that are not flagged useSerializedValue are written back.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasSerializeKey && entity.hasToggle && !entity.toggle.useSerializedValue;

    protected override void Execute(List<GameEntity> entities)
    {
        var store = SerializeStore.Store;
        var written = false;
        foreach (var e in entities)
        {
            var key = e.serializeKey.value;
            // The comparison is made on the on/off reading, not on the raw number: a stored 1
            // matches an on toggle, and a stored 2 reads as off, so an off toggle leaves that 2
            // untouched.
            if (e.toggle.value == SerializeStore.FromStored(store.GetInt(key))) continue;
            store.SetInt(key, SerializeStore.ToStored(e.toggle.value));
            written = true;
        }
        // Nothing differed from the store, so both the log line and the save are skipped.
        if (!written) return;
        Log.Debug("ChangeToggleSerializeSystem Save");
        store.Save();
    }
}
