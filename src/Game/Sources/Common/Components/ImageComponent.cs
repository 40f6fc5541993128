/// <summary>Sprite shown by the entity's image view.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class ImageComponent : IComponent
{
    public Sprite sprite = null!;
}
