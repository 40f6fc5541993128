/// <summary>Slot an item asks for at the next reordering.</summary>
[Game]
public sealed class ScrollIndexPrefferedComponent : IComponent
{
    public int value;
}
