/// <summary>First pass over keyed fields: take the stored text in place, or store the default.</summary>
public sealed class SetFieldSerializeSystem : FirstReadSerializeSystem
{
    public SetFieldSerializeSystem(Contexts contexts) : base(contexts, GameMatcher.Field) { }

    protected override void ReadStored(GameEntity e, IStoredSettings store, string key) => e.field.value = store.GetString(key);
    protected override void StoreDefault(GameEntity e, IStoredSettings store, string key) => store.SetString(key, e.field.value);
}
