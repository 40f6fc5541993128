/// <summary>World position of the entity's object.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class PositionComponent : IComponent
{
    public Vector3 value;
}
