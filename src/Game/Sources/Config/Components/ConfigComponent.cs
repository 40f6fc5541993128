/// <summary>The configuration asset of the scene.</summary>
[Config]
[Unique]
public sealed class ConfigComponent : IComponent
{
    public ScriptableGameConfig serialized = null!;
}
