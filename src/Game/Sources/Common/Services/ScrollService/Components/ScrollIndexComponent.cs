/// <summary>The item's current slot.</summary>
[Game]
public sealed class ScrollIndexComponent : IComponent
{
    public int value;
}
