/// <summary>A stored text setting; useSerializedValue is false while a change waits to be stored.</summary>
[Game]
public sealed class FieldComponent : IComponent
{
    public string value = null!;
    public bool useSerializedValue;
}
