/// <summary>
/// First pass over keyed settings entities of one kind: take the stored value in place (reading the
/// store is not a change to write back), or store the entity's default when the key is new.
/// </summary>
public abstract class FirstReadSerializeSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _group;
    private readonly List<GameEntity> _buffer = new();

    protected FirstReadSerializeSystem(Contexts contexts, IMatcher<GameEntity> value) =>
        _group = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.SerializeKey, value).NoneOf(GameMatcher.Serialized));

    public void Execute()
    {
        if (_group.Count == 0) return;
        var store = SerializeStore.Store;
        _group.GetEntities(_buffer);
        foreach (var e in _buffer)
        {
            var key = e.serializeKey.value;
            if (store.HasKey(key)) ReadStored(e, store, key);
            else StoreDefault(e, store, key);
            e.isSerialized = true;
        }
        _buffer.Clear();
    }

    protected abstract void ReadStored(GameEntity entity, IStoredSettings store, string key);
    protected abstract void StoreDefault(GameEntity entity, IStoredSettings store, string key);
}
