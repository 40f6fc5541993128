/// <summary>The picture is complete.</summary>
[Game]
[Event(EventTarget.Any)]
public sealed class LevelCompletedComponent : IComponent
{
}
