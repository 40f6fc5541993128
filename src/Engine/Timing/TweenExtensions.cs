using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>Tweens over the usual properties; the changed component is the tween's target.</summary>
public static class TweenExtensions
{
    public static ValueTween<Vector3> MoveTo(this RectTransform t, Vector3 world, float duration) =>
        TweenManager.For(t).To(() => t.position, v => t.position = v, world, duration).SetTarget(t);

    public static ValueTween<Vector3> LocalMoveTo(this RectTransform t, Vector3 local, float duration) =>
        TweenManager.For(t).To(() => t.localPosition, v => t.localPosition = v, local, duration).SetTarget(t);

    public static ValueTween<Vector2> AnchorMoveTo(this RectTransform t, Vector2 anchored, float duration) =>
        TweenManager.For(t).To(() => t.anchoredPosition, v => t.anchoredPosition = v, anchored, duration).SetTarget(t);

    public static ValueTween<float> AnchorMoveYTo(this RectTransform t, float y, float duration) =>
        TweenManager.For(t).To(() => t.anchoredPosition.Y, v => t.anchoredPosition = t.anchoredPosition with { Y = v }, y, duration).SetTarget(t);

    public static ValueTween<Vector3> ScaleTo(this RectTransform t, Vector3 scale, float duration) =>
        TweenManager.For(t).To(() => t.localScale, v => t.localScale = v, scale, duration).SetTarget(t);

    public static ValueTween<Vector3> ScaleTo(this RectTransform t, float scale, float duration) => t.ScaleTo(new Vector3(scale), duration);

    public static ValueTween<Vector3> RotateTo(this RectTransform t, Vector3 eulerDegrees, float duration) =>
        TweenManager.For(t).To(() => t.localEulerAngles, v => t.localEulerAngles = v, eulerDegrees, duration).SetTarget(t);

    public static ValueTween<Vector2> SizeTo(this RectTransform t, Vector2 sizeDelta, float duration) =>
        TweenManager.For(t).To(() => t.sizeDelta, v => t.sizeDelta = v, sizeDelta, duration).SetTarget(t);

    public static ValueTween<float> FadeTo(this CanvasGroup g, float alpha, float duration) =>
        TweenManager.For(g).To(() => g.alpha, v => g.alpha = v, alpha, duration).SetTarget(g);

    public static ValueTween<float> FadeTo(this Graphic g, float alpha, float duration) =>
        TweenManager.For(g).To(() => g.alpha, v => g.alpha = v, alpha, duration).SetTarget(g);

    public static ValueTween<Color> ColorTo(this Graphic g, Color color, float duration) =>
        TweenManager.For(g).To(() => g.color, v => g.color = v, color, duration).SetTarget(g);

    /// <summary>Fades the object's canvas group (one is added when missing).</summary>
    public static ValueTween<float> FadeTo(this GameObject obj, float alpha, float duration) =>
        obj.GetOrAddComponent<CanvasGroup>().FadeTo(alpha, duration);

    /// <summary>Fades the canvas group of a view's object.</summary>
    public static ValueTween<float> FadeTo(this Behaviour view, float alpha, float duration) => view.gameObject.FadeTo(alpha, duration);

    public static ValueTween<Vector3> MoveTo(this Component c, Vector3 world, float duration) => c.transform.MoveTo(world, duration);
    public static ValueTween<Vector3> ScaleTo(this Component c, float scale, float duration) => c.transform.ScaleTo(scale, duration);
    public static ValueTween<Vector2> AnchorMoveTo(this Component c, Vector2 anchored, float duration) => c.transform.AnchorMoveTo(anchored, duration);
}
