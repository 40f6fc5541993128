public enum EventTarget
{
    /// <summary>Listeners registered on the changed entity hear it, with the component's fields.</summary>
    Self,

    /// <summary>Listeners registered on any entity hear it, with the changed entity.</summary>
    Any,
}

/// <summary>
/// Raises an event to listeners when the component is added or replaced. Event systems run in
/// ascending <see cref="order"/>, then by component name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EventAttribute : Attribute
{
    public EventAttribute(EventTarget target, int order = 0)
    {
        this.target = target;
        this.order = order;
    }

    public readonly EventTarget target;
    public readonly int order;
}
