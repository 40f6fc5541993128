/// <summary>First pass over keyed tab selections: take the stored index in place, or store the default.</summary>
public sealed class SetTabSerializeSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _group;
    private readonly List<GameEntity> _buffer = new();

    public SetTabSerializeSystem(Contexts contexts) =>
        _group = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.SerializeKey, GameMatcher.Tab).NoneOf(GameMatcher.Serialized));

    public void Execute()
    {
        if (_group.count == 0) return;
        var store = SerializeStore.Store;
        _group.GetEntities(_buffer);
        foreach (var e in _buffer)
        {
            var key = e.serializeKey.value;
            if (store.HasKey(key)) e.tab.selectedIndex = store.GetInt(key);
            else store.SetInt(key, e.tab.selectedIndex);
            e.isSerialized = true;
        }
        _buffer.Clear();
    }
}
