/// <summary>Local scale given to the object when it is parented.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class ScaleComponent : IComponent
{
    public Vector3 value;
}
