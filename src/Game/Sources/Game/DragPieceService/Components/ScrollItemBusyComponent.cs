/// <summary>The deck item is being dragged or is flying back.</summary>
[Game]
public sealed class ScrollItemBusyComponent : IComponent
{
}
