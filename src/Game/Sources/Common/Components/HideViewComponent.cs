/// <summary>Request to hide or show the entity's object, at once when isForce is set.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class HideViewComponent : IComponent
{
    public bool isHide;
    public bool isForce;
}
