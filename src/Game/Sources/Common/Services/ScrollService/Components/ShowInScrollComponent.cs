/// <summary>The item enters its slot from its offset.</summary>
[Game]
public sealed class ShowInScrollComponent : IComponent
{
}
