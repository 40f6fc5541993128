/// <summary>
/// Tweens of an entity's own components instead of its view object, so the entity stays the one
/// source of where its view is; every step replaces the component and the view systems apply it.
/// A tween whose entity was destroyed ends quietly at its next step.
/// </summary>
public static class DOTweenExtensions
{
    public static ValueTween<Vector3> DOMove(this GameEntity entity, Vector3 endValue, float duration, bool snapping = false)
    {
        if (entity.isEnabled && !entity.hasPosition) entity.AddPosition(ViewTransform(entity)?.Position ?? Vector3.Zero);
        ValueTween<Vector3>? tween = null;
        tween = Tween.To(
            () => entity.isEnabled && entity.hasPosition ? entity.position.value : endValue,
            v =>
            {
                if (entity.isEnabled) entity.ReplacePosition(v);
                else tween!.Kill();
            },
            endValue, duration);
        return tween.SetSnapping(snapping);
    }

    public static ValueTween<Vector3> DOAnchorMove(this GameEntity entity, Vector3 endValue, float duration, bool snapping = false)
    {
        if (entity.isEnabled && !entity.hasAnchorPosition)
            entity.AddAnchorPosition(new Vector3(ViewTransform(entity)?.AnchoredPosition ?? Vector2.Zero, 0), false);
        ValueTween<Vector3>? tween = null;
        tween = Tween.To(
            () => entity.isEnabled && entity.hasAnchorPosition ? entity.anchorPosition.value : endValue,
            v =>
            {
                if (entity.isEnabled) entity.ReplaceAnchorPosition(v, false);
                else tween!.Kill();
            },
            endValue, duration);
        return tween.SetSnapping(snapping);
    }

    public static ValueTween<Vector3> DOAnchorMove(this GameEntity entity, float x, float y, float z, float duration, bool snapping = false) =>
        entity.DOAnchorMove(new Vector3(x, y, z), duration, snapping);

    public static ValueTween<Vector2> DOSizeDelta(this GameEntity entity, Vector2 endValue, float duration, bool snapping = false)
    {
        if (entity.isEnabled && !entity.hasSizeDelta) entity.AddSizeDelta(ViewTransform(entity)?.SizeDelta ?? Vector2.Zero);
        ValueTween<Vector2>? tween = null;
        tween = Tween.To(
            () => entity.isEnabled && entity.hasSizeDelta ? entity.sizeDelta.value : endValue,
            v =>
            {
                if (entity.isEnabled) entity.ReplaceSizeDelta(v);
                else tween!.Kill();
            },
            endValue, duration);
        return tween.SetSnapping(snapping);
    }

    public static ValueTween<Vector2> DOSizeDelta(this GameEntity entity, float x, float y, float duration, bool snapping = false) =>
        entity.DOSizeDelta(new Vector2(x, y), duration, snapping);

    // The view is an engine component (a canvas view for rectangles); its rect is where the view stands.
    private static RectTransform? ViewTransform(GameEntity entity) =>
        entity.isEnabled && entity.hasView && entity.view.value is Component { IsDestroyed: false } c ? c.Transform : null;
}

/// <summary>The opacity fade of a canvas group (the layer group of a picture).</summary>
public static class PsGroupDOTweenExtension
{
    public static ValueTween<float> DOFade(this CanvasGroup target, float endValue, float duration) =>
        Tween.To(() => target.Alpha, v => target.Alpha = v, endValue, duration).SetTarget(target);
}
