/// <summary>Shows the entity's sprite; the template's sprite comes back when unlinked.</summary>
public class ImageView : Behaviour, IView, IImageListener
{
    // Set on the template.
    public Image? _image;

    protected GameEntity? _entity;
    /// <summary>
    /// Sprite found on the image at wake-up, before any entity has set one; Unlink puts it back.
    /// </summary>
    private Sprite? _startedSprite;

    protected override void Awake()
    {
        _image ??= GetComponent<Image>();
        _startedSprite = _image?.Sprite;
    }

    public virtual void Link(GameEntity entity)
    {
        _entity = entity;
        entity.AddImageListener(this);
    }

    public void Unlink()
    {
        // Does nothing once the object is unlinked, which is why RemoveViewSystem unlinks
        // secondary views before the main one.
        if (!GameObject.IsLinkedToEntity()) return;
        if (_image != null) _image.Sprite = _startedSprite;
        // The listener is taken off only a living entity that still has image listeners.
        if (_entity is { isEnabled: true, hasImageListener: true }) _entity.RemoveImageListener(this);
    }

    public void OnImage(GameEntity entity, Sprite sprite)
    {
        // The event can arrive after the view is destroyed, or on an object without an image; both
        // are ignored.
        if (_image != null && !IsDestroyed) _image.Sprite = sprite;
    }
}
