/// <summary>Stores a tab selection the player changed, and saves once per pass when anything was written.</summary>
public sealed class ChangeTabSerializeSystem : ReactiveSystem<GameEntity>
{
    public ChangeTabSerializeSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Tab.Added());

    /// <summary>
    /// A tab without a key is not persisted, and one flagged useSerializedValue is ignored even
    /// when its selection changes.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasSerializeKey && entity.hasTab && !entity.tab.useSerializedValue;

    protected override void Execute(List<GameEntity> entities)
    {
        var store = SerializeStore.Store;
        var written = false;
        foreach (var e in entities)
        {
            var key = e.serializeKey.value;
            // Selecting the tab that is already stored writes nothing: with index 2 stored, 2 is
            // skipped and 0 is written.
            if (e.tab.selectedIndex == store.GetInt(key)) continue;
            store.SetInt(key, e.tab.selectedIndex);
            written = true;
        }
        // One save serves all the tabs changed in this pass.
        if (written) store.Save();
    }
}
