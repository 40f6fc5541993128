/// <summary>Code is moving the scroll content.</summary>
[Game]
public sealed class ScrollForceMovingComponent : IComponent
{
}
