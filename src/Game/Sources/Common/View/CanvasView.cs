/// <summary>A UI view: also follows the entity's size and anchored position.</summary>
public class CanvasView : View, ISizeDeltaListener, IAnchorPositionListener
{
    private RectTransform? _rectTransform;

    /// <summary>
    /// Falls back to the transform when read before the view is linked.
    /// </summary>
    public RectTransform RectTransform => _rectTransform ??= Transform;

    protected override void OnLinked()
    {
        _rectTransform = Transform;
        Entity!.AddSizeDeltaListener(this);
        Entity.AddAnchorPositionListener(this);
    }

    protected override void OnUnlink()
    {
        // Listeners come off only while the object is linked and the entity is alive; a destroyed
        // entity is not touched.
        if (GameObject.IsLinkedToEntity() && Entity is { isEnabled: true } e)
        {
            if (e.hasSizeDeltaListener) e.RemoveSizeDeltaListener(this);
            if (e.hasAnchorPositionListener) e.RemoveAnchorPositionListener(this);
        }
        base.OnUnlink();
    }

    public void OnSizeDelta(GameEntity entity, Vector2 value)
    {
        if (IsDestroyed) return;
        RectTransform.SizeDelta = value;
    }

    public void OnAnchorPosition(GameEntity entity, Vector3 value, bool back)
    {
        // A value flagged back came from OnPosition below and already matches the transform, so
        // applying it would be redundant.
        if (back || IsDestroyed) return;
        // Z is forced to 0, so (10, 20, 5) places the view at (10, 20, 0).
        RectTransform.AnchoredPosition3D = new Vector3(value.X, value.Y, 0);
    }

    /// <summary>
    /// The base applies the position first; the anchored position is read afterwards so that it
    /// reflects the move.
    /// </summary>
    public override void OnPosition(GameEntity entity, Vector3 value)
    {
        if (IsDestroyed) return;
        base.OnPosition(entity, value);
        var anchored = RectTransform.AnchoredPosition;
        // Reported back so readers see where the view is; the view itself ignores the echo.
        entity.ReplaceAnchorPosition(new Vector3(anchored.X, anchored.Y, 0), true);
    }
}
