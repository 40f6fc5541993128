/// <summary>First pass over keyed tab selections: take the stored index in place, or store the default.</summary>
public sealed class SetTabSerializeSystem : FirstReadSerializeSystem
{
    public SetTabSerializeSystem(Contexts contexts) : base(contexts, GameMatcher.Tab) { }

    protected override void ReadStored(GameEntity e, IStoredSettings store, string key) => e.tab.selectedIndex = store.GetInt(key);
    protected override void StoreDefault(GameEntity e, IStoredSettings store, string key) => store.SetInt(key, e.tab.selectedIndex);
}
