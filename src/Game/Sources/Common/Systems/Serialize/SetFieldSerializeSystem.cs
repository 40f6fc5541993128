/// <summary>First pass over keyed fields: take the stored text in place, or store the default.</summary>
public sealed class SetFieldSerializeSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _group;
    private readonly List<GameEntity> _buffer = new();

    public SetFieldSerializeSystem(Contexts contexts) =>
        _group = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.SerializeKey, GameMatcher.Field).NoneOf(GameMatcher.Serialized));

    public void Execute()
    {
        if (_group.count == 0) return;
        var store = SerializeStore.Store;
        _group.GetEntities(_buffer);
        foreach (var e in _buffer)
        {
            var key = e.serializeKey.value;
            if (store.HasKey(key)) e.field.value = store.GetString(key);
            else store.SetString(key, e.field.value);
            e.isSerialized = true;
        }
        _buffer.Clear();
    }
}
