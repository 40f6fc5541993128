/// <summary>RectTransform to parent the entity's object under; isWorldPositions keeps it where it is on screen.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class ParentComponent : IComponent
{
    public RectTransform value = null!;
    public bool isWorldPositions;
}
