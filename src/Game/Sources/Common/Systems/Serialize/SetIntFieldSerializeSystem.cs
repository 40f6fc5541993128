/// <summary>First pass over keyed integer fields; not in the frame order, as no entity carries one.</summary>
public sealed class SetIntFieldSerializeSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _group;
    private readonly List<GameEntity> _buffer = new();

    public SetIntFieldSerializeSystem(Contexts contexts) =>
        _group = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.SerializeKey, GameMatcher.IntField).NoneOf(GameMatcher.Serialized));

    public void Execute()
    {
        if (_group.count == 0) return;
        var store = SerializeStore.Store;
        _group.GetEntities(_buffer);
        foreach (var e in _buffer)
        {
            var key = e.serializeKey.value;
            if (store.HasKey(key)) e.intField.value = store.GetInt(key);
            else store.SetInt(key, e.intField.value);
            e.isSerialized = true;
        }
        _buffer.Clear();
    }
}
