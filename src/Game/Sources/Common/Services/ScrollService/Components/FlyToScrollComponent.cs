/// <summary>The item flies back into its scroll.</summary>
[Game]
public sealed class FlyToScrollComponent : IComponent
{
}
