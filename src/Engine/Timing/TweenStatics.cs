/*
 * Static shorthands for starting, finding and killing tweens, which forward to the manager that
 * TweenManager.For returns for null and hold no state of their own.
 */
using System.Numerics;

namespace PicturePuzzle.Engine;

public abstract partial class Tween
{
    /// <summary>
    /// Looked up again on every access rather than cached, so a call reaches whichever manager
    /// For(null) returns at that moment. ClipPlayer passes itself to For instead, so its tweens
    /// need not belong to the manager used here.
    /// </summary>
    private static TweenManager Current => TweenManager.For(null);

    public static Sequence Sequence() => Current.Sequence();
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Current.To(getter, setter, end, duration);
    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Current.To(getter, setter, end, duration);
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Current.To(getter, setter, end, duration);
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Current.To(getter, setter, end, duration);

    /// <summary>A sequence that waits and then calls back.</summary>
    public static Sequence Delay(float seconds, Action callback) => Current.Sequence().AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Kills the tweens with this id without completing them unless asked.</summary>
    public static int Kill(object id, bool complete = false) => Current.Kill(id, complete);
    /// <summary>
    /// Takes a target, which is set apart from the id: ClipPlayer gives its tween both, through
    /// SetTarget and SetId.
    /// </summary>
    public static int KillTarget(object target, bool complete = false) => Current.KillTarget(target, complete);
    public static bool IsTweening(object id) => Current.IsTweening(id);
}
