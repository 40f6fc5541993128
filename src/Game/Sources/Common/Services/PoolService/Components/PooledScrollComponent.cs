/// <summary>The pool whose objects the items of this scroll use.</summary>
[Game]
public sealed class PooledScrollComponent : IComponent
{
    public string name = null!;
}
