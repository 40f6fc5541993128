/// <summary>
/// Shows one entity: links its object to the entity, follows its position and dies with it.
/// Subclasses hook in through <see cref="OnLinked"/> and <see cref="OnUnlink"/>.
/// </summary>
public class View : Behaviour, IView, IPositionListener, IDestroyedListener
{
    private GameObject? _linkedObject;
    private RectTransform? _linkedTransform;

    public GameEntity? Entity { get; protected set; }

    public void Link(GameEntity entity)
    {
        Log.Debug($"View Link name:{Name} {entity}");
        _linkedObject = GameObject;
        _linkedTransform = Transform;
        GameObject.LinkToEntity(entity);
        Entity = entity;
        entity.AddPositionListener(this);
        entity.AddDestroyedListener(this);
        OnLinked();
        entity.isViewLinked = true;
    }

    public void Unlink()
    {
        OnUnlink();
        if (Entity is { isEnabled: true }) Entity.isViewLinked = false;
    }

    protected virtual void OnLinked()
    {
    }

    protected virtual void OnUnlink()
    {
        var obj = _linkedObject ?? GameObject;
        if (!obj.IsLinkedToEntity()) return;
        Log.Debug($"View Unlink name:{Name} {Entity}");
        if (Entity is { isEnabled: true } e)
        {
            if (e.hasPositionListener) e.RemovePositionListener(this);
            if (e.hasDestroyedListener) e.RemoveDestroyedListener(this);
        }
        obj.UnlinkFromEntity();
    }

    public virtual void OnDestroyed(GameEntity entity)
    {
        Unlink();
        (_linkedObject ?? GameObject).Destroy();
    }

    public virtual void OnPosition(GameEntity entity, Vector3 value)
    {
        if (IsDestroyed) return;
        (_linkedTransform ?? Transform).Position = value;
    }
}

/// <summary>The view of the scene's screens container; it has no behaviour of its own.</summary>
public sealed class ScreenManagerView : View
{
}
