/// <summary>Size of a canvas view's rectangle.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class SizeDeltaComponent : IComponent
{
    public Vector2 value;
}
