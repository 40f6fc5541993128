/// <summary>Order in which a not yet shown line waits for its turn.</summary>
[Game]
public sealed class LineWaitingIndexComponent : IComponent
{
    public int value;
}
