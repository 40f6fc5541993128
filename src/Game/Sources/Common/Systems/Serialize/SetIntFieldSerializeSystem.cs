/// <summary>First pass over keyed integer fields; not in the frame order, as no entity carries one.</summary>
public sealed class SetIntFieldSerializeSystem : FirstReadSerializeSystem
{
    public SetIntFieldSerializeSystem(Contexts contexts) : base(contexts, GameMatcher.IntField) { }

    protected override void ReadStored(GameEntity e, IStoredSettings store, string key) => e.intField.value = store.GetInt(key);
    protected override void StoreDefault(GameEntity e, IStoredSettings store, string key) => store.SetInt(key, e.intField.value);
}
