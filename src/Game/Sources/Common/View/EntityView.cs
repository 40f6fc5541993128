/// <summary>
/// A view that finds its own entity by UID when it wakes. Scoped to a screen, it lives until
/// that screen's scope is destroyed; otherwise until its entity is.
/// </summary>
public class EntityView : Behaviour, IDestroyedListener
{
    // Set on the template.
    public string _uid = "";
    /// <summary>
    /// None ties the view's life to its own entity; any other value ties it to that screen's scope.
    /// </summary>
    public EScreenState _containsInScreen;
    public GameObject? _viewContainer;

    protected GameEntity? _entity;
    /// <summary>
    /// Helper entity made only for screen-scoped views; its destruction stands in for the end of
    /// the screen's scope.
    /// </summary>
    private GameEntity? _tempEntity;
    private GameObject? _object;
    /// <summary>
    /// True from a successful link until the first unlink; it keeps OnUnlink from running twice or
    /// without a link.
    /// </summary>
    private bool _valid;

    protected override void Awake()
    {
        _object = GameObject;
        if (string.IsNullOrEmpty(_uid))
        {
            // With no UID the view stays unlinked, and subclasses learn of it through
            // OnLinked(false).
            OnLinked(false);
            return;
        }
        _entity = C.Game.GetEntityWithUID(_uid);
        if (_entity == null)
        {
            OnLinked(false);
            return;
        }
        LinkTo(_entity);
    }

    private void LinkTo(GameEntity entity)
    {
        if (_containsInScreen != EScreenState.None)
        {
            // The helper carries the screen's name and this view's listener, so the view does not
            // listen for the destruction of the entity it shows.
            _tempEntity = C.Game.CreateEntity();
            _tempEntity.AddContainsIn(_containsInScreen.ToString());
            _tempEntity.AddDestroyedListener(this);
        }
        else
        {
            entity.AddDestroyedListener(this);
        }
        // The object is linked to the entity it shows, also when the helper is the one being
        // listened to.
        _object!.LinkToEntity(entity);
        _valid = true;
        OnLinked(true);
    }

    public void OnDestroyed(GameEntity entity)
    {
        // The listener sits on the helper when there is one, otherwise on the shown entity, and
        // has to be removed from the same place.
        var listened = _tempEntity ?? entity;
        if (listened is { isEnabled: true, hasDestroyedListener: true }) listened.RemoveDestroyedListener(this);
        // Unlinking comes before destroying the object, so OnUnlink still finds it in place; the
        // OnDestroy that follows sees _valid false and returns.
        UnlinkSelf();
        _object?.Destroy();
    }

    protected virtual void OnLinked(bool success)
    {
    }

    protected virtual void OnUnlink()
    {
    }

    protected override void OnDestroy()
    {
        // Reached with _valid still true when the object is destroyed by something other than
        // OnDestroyed.
        if (!_valid) return;
        Log.Debug($"OnDestroy {Name}");
        UnlinkSelf();
    }

    private void UnlinkSelf()
    {
        if (!_valid) return;
        // Cleared before OnUnlink, so a nested call returns at once.
        _valid = false;
        OnUnlink();
        if (_entity == null) return;
        Log.Debug($"EntityView Unlink name:{_object?.Name} {_entity}");
        _object?.UnlinkFromEntity();
    }
}
