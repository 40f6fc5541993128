/// <summary>Destroy the entity at the end of the frame; its listeners hear it first.</summary>
[Game]
[Event(EventTarget.Self, order: 2)]
[Cleanup(CleanupMode.DestroyEntity, order: 1)]
public sealed class DestroyedComponent : IComponent
{
}
