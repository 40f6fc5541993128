/// <summary>The screen's hide duration has passed.</summary>
[Game]
[Event(EventTarget.Any)]
public sealed class HiddenScreenComponent : IComponent
{
}
