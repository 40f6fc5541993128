/// <summary>Picture of the tile's locked look.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class MenuItemPreviewLockedComponent : IComponent
{
    public Sprite sprite = null!;
}
