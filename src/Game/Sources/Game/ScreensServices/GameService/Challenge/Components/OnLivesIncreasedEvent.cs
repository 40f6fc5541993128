/// <summary>Lives were added by a revive; lives one frame.</summary>
[Game]
[Event(EventTarget.Any)]
[Cleanup(CleanupMode.RemoveComponent, order: 4)]
public sealed class OnLivesIncreasedEvent : IComponent
{
}
