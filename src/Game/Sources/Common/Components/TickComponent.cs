/// <summary>Frame counter of the entity.</summary>
[Game]
public sealed class TickComponent : IComponent
{
    public long currentTick;
}
