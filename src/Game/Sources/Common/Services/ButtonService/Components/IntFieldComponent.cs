/// <summary>A stored integer setting.</summary>
[Game]
public sealed class IntFieldComponent : IComponent
{
    public int value;
    public bool useSerializedValue;
}
