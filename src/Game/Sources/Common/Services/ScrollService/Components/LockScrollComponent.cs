/// <summary>The scroll view does not follow the finger.</summary>
[Game]
public sealed class LockScrollComponent : IComponent
{
}
