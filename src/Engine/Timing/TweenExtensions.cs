/*
 * Starts tweens of position, scale, rotation, size, alpha and colour from a single call. An
 * overload either gives TweenManager a getter, a setter and the end value and sets the object as
 * target, or forwards to one that does. The getter is read when the tween first starts, after its
 * delay, and not at the call, so a delayed tween begins from wherever the property is by then. The
 * target is what KillTarget matches.
 */
using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>Tweens over the usual properties; the changed component is the tween's target.</summary>
public static class TweenExtensions
{
    public static ValueTween<Vector3> MoveTo(this RectTransform t, Vector3 world, float duration) =>
        TweenManager.For(t).To(() => t.Position, v => t.Position = v, world, duration).SetTarget(t);

    public static ValueTween<Vector3> LocalMoveTo(this RectTransform t, Vector3 local, float duration) =>
        TweenManager.For(t).To(() => t.LocalPosition, v => t.LocalPosition = v, local, duration).SetTarget(t);

    public static ValueTween<Vector2> AnchorMoveTo(this RectTransform t, Vector2 anchored, float duration) =>
        TweenManager.For(t).To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, anchored, duration).SetTarget(t);

    /// <summary>
    /// The setter rereads the anchored position and replaces Y alone, so an X changed elsewhere
    /// while the tween runs is kept.
    /// </summary>
    public static ValueTween<float> AnchorMoveYTo(this RectTransform t, float y, float duration) =>
        TweenManager.For(t).To(() => t.AnchoredPosition.Y, v => t.AnchoredPosition = t.AnchoredPosition with { Y = v }, y, duration).SetTarget(t);

    public static ValueTween<Vector3> ScaleTo(this RectTransform t, Vector3 scale, float duration) =>
        TweenManager.For(t).To(() => t.LocalScale, v => t.LocalScale = v, scale, duration).SetTarget(t);

    public static ValueTween<Vector3> ScaleTo(this RectTransform t, float scale, float duration) => t.ScaleTo(new Vector3(scale), duration);

    /// <summary>
    /// Angles blend component by component, with no search for the shorter way round: from 350 to
    /// 10 the value falls through 180 instead of passing 0.
    /// </summary>
    public static ValueTween<Vector3> RotateTo(this RectTransform t, Vector3 eulerDegrees, float duration) =>
        TweenManager.For(t).To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, eulerDegrees, duration).SetTarget(t);

    public static ValueTween<Vector2> SizeTo(this RectTransform t, Vector2 sizeDelta, float duration) =>
        TweenManager.For(t).To(() => t.SizeDelta, v => t.SizeDelta = v, sizeDelta, duration).SetTarget(t);

    /// <summary>
    /// The GameObject and Behaviour overloads end up here, so their target is the canvas group:
    /// KillTarget must be given that group, not the object or view.
    /// </summary>
    public static ValueTween<float> FadeTo(this CanvasGroup g, float alpha, float duration) =>
        TweenManager.For(g).To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    public static ValueTween<float> FadeTo(this Graphic g, float alpha, float duration) =>
        TweenManager.For(g).To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    public static ValueTween<Color> ColorTo(this Graphic g, Color color, float duration) =>
        TweenManager.For(g).To(() => g.Color, v => g.Color = v, color, duration).SetTarget(g);

    /// <summary>Fades the object's canvas group (one is added when missing).</summary>
    public static ValueTween<float> FadeTo(this GameObject obj, float alpha, float duration) =>
        obj.GetOrAddComponent<CanvasGroup>().FadeTo(alpha, duration);

    /// <summary>Fades the canvas group of a view's object.</summary>
    public static ValueTween<float> FadeTo(this Behaviour view, float alpha, float duration) => view.GameObject.FadeTo(alpha, duration);
}
