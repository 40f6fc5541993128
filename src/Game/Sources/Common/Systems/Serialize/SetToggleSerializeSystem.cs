/// <summary>First pass over keyed toggles: take the stored value in place, or store the default.</summary>
public sealed class SetToggleSerializeSystem : FirstReadSerializeSystem
{
    public SetToggleSerializeSystem(Contexts contexts) : base(contexts, GameMatcher.Toggle) { }

    protected override void ReadStored(GameEntity e, IStoredSettings store, string key)
    {
        e.toggle.value = SerializeStore.FromStored(store.GetInt(key));
        Log.Debug($"Toggle serializeKey:{key} toggle:{e.toggle.value}");
    }

    protected override void StoreDefault(GameEntity e, IStoredSettings store, string key)
    {
        Log.Debug($"Toggle new serializeKey:{key} toggle:{e.toggle.value}");
        store.SetInt(key, SerializeStore.ToStored(e.toggle.value));
    }
}
