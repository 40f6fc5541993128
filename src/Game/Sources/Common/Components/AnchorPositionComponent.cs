/// <summary>Anchored position of a canvas view; with back set it reports where the view is instead of moving it.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class AnchorPositionComponent : IComponent
{
    public Vector3 value;
    public bool back;
}
