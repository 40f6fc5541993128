/// <summary>The screen started hiding.</summary>
[Game]
[Event(EventTarget.Any)]
public sealed class HideScreenComponent : IComponent
{
}
