/// <summary>A stored on/off setting; useSerializedValue is false while a change waits to be stored.</summary>
[Game]
public sealed class ToggleComponent : IComponent
{
    public bool value;
    public bool useSerializedValue;
}
