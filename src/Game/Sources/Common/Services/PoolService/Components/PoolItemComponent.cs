/// <summary>The entity takes its object from the pool of that key.</summary>
[Game]
public sealed class PoolItemComponent : IComponent
{
    public string name = null!;
}
