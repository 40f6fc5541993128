/// <summary>The screen's object exists; its view plays its opening.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class ShowScreenComponent : IComponent
{
}
