/// <summary>An item of the named scroll: its wanted slot, size and fly-in offset.</summary>
[Game]
public sealed class ScrollItemComponent : IComponent
{
    [EntityIndex]
    public string name = null!;
    public int index;
    public Vector2 prefferedSize;
    public Vector2 animationOffset;
}
