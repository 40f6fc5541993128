/// <summary>The tile shows its state again; lives one frame.</summary>
[Game]
[Event(EventTarget.Self)]
[Cleanup(CleanupMode.RemoveComponent, order: 2)]
public sealed class MenuItemsRefreshComponent : IComponent
{
}
