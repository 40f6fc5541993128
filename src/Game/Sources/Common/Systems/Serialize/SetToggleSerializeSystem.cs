/// <summary>First pass over keyed toggles: take the stored value in place, or store the default.</summary>
public sealed class SetToggleSerializeSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _group;
    private readonly List<GameEntity> _buffer = new();

    public SetToggleSerializeSystem(Contexts contexts) =>
        _group = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.SerializeKey, GameMatcher.Toggle).NoneOf(GameMatcher.Serialized));

    public void Execute()
    {
        if (_group.count == 0) return;
        var store = SerializeStore.Store;
        _group.GetEntities(_buffer);
        foreach (var e in _buffer)
        {
            var key = e.serializeKey.value;
            if (store.HasKey(key))
            {
                // In place: reading the store is not a change to write back.
                e.toggle.value = SerializeStore.FromStored(store.GetInt(key));
                Log.Debug(string.Format("Toggle serializeKey:{0} toggle:{1}", key, e.toggle.value));
            }
            else
            {
                Log.Debug(string.Format("Toggle new serializeKey:{0} toggle:{1}", key, e.toggle.value));
                store.SetInt(key, SerializeStore.ToStored(e.toggle.value));
            }
            e.isSerialized = true;
        }
        _buffer.Clear();
    }
}
