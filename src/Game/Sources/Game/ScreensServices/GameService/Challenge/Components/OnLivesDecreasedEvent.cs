/// <summary>A life was lost; lives one frame.</summary>
[Game]
[Event(EventTarget.Any)]
[Cleanup(CleanupMode.RemoveComponent, order: 5)]
public sealed class OnLivesDecreasedEvent : IComponent
{
}
