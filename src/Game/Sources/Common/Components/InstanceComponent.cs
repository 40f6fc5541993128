/// <summary>The engine object that shows the entity; having it means the object exists.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class InstanceComponent : IComponent
{
    public GameObject value = null!;
}
