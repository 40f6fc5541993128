/// <summary>Key of a settings entity in the stored-settings store.</summary>
[Game]
public sealed class SerializeKeyComponent : IComponent
{
    public string value = null!;
}
