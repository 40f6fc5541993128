/// <summary>The entity's scope is unloading; it becomes Destroyed once its view is released.</summary>
[Game]
[Event(EventTarget.Self, order: 1)]
public sealed class PreDestroyedComponent : IComponent
{
}
