/// <summary>A drop missed; lives one frame.</summary>
[Game]
[Event(EventTarget.Any)]
[Cleanup(CleanupMode.RemoveComponent, order: 3)]
public sealed class OnMissPieceEvent : IComponent
{
}
