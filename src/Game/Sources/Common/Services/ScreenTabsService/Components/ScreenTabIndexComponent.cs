/// <summary>Selected page of a screen-tabs container.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class ScreenTabIndexComponent : IComponent
{
    public int value;
    public bool isForce;
}
