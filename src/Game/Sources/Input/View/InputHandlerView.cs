/// <summary>
/// Reports presses on its object into its input entity. The input entity lives as long as the
/// object: when the object goes, the entity goes with it, so levels do not pile up input entities.
/// </summary>
public sealed class InputHandlerView : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private InputEntity? _entity;
    private GameEntity? _gameEntity;

    public InputEntity? Entity => _entity;

    public void Link(InputEntity entity, GameEntity gameEntity)
    {
        _entity = entity;
        _gameEntity = gameEntity;
        if (gameEntity.isSelectable) entity.isSelectable = true;
    }

    public void OnPointerDown(PointerEvent e)
    {
        Log.Debug("OnPointerDown");
        if (_entity is not { isEnabled: true }) return;
        // A release that never arrived (the object was switched off while held) leaves the old press; the new one replaces it.
        _entity.ReplacePointerDown(_gameEntity!);
    }

    public void OnPointerUp(PointerEvent e)
    {
        Log.Debug("OnPointerUp");
        if (_entity is { isEnabled: true, hasPointerDown: true }) _entity.RemovePointerDown();
    }

    protected override void OnDestroy()
    {
        var entity = _entity;
        _entity = null;
        _gameEntity = null;
        if (entity is not { isEnabled: true }) return;
        var input = Contexts.sharedInstance.input;
        if (input.hasSelected && ReferenceEquals(input.selected.entity, entity)) input.ReplaceSelected(null, null);
        entity.Destroy();
    }
}
