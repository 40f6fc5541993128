/// <summary>
/// Returns the live settings object held by the config context's unique component.
/// </summary>
public static class ConfigExt
{
    public static ScriptableGameConfig GetConfig(this Contexts contexts) => contexts.config.config.serialized;
}
