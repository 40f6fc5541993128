/// <summary>Preview picture shown on a tile.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class MenuItemPreviewComponent : IComponent
{
    public Sprite sprite = null!;
}
