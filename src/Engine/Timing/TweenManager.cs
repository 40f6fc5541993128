/*
 * Holds the running top-level tweens and advances them by the frame's scaled or unscaled delta. To
 * and Sequence add a tween to one list, whose entries are live while their Manager is this one.
 * Ending a tween or moving it into a sequence clears that field, and Step drops the entry after
 * its pass. Killing by id or target marks the tween and leaves removal to Step too, so callbacks
 * can do it while the list is being walked.
 */
using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>Runs the loop's tweens once per frame, in creation order.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = new();
    private readonly Action<Exception> _report;

    internal TweenManager(Action<Exception> report)
    {
        _report = report;
    }

    /// <summary>
    /// A sequence counts as one, since its children have no Manager; tweens killed since the last
    /// Step are left out.
    /// </summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _active.Count; i++)
                if (_active[i].IsActive && _active[i].Manager == this) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        _active.Add(tween);
        return tween;
    }

    /// <summary>
    /// The entry stays in the list until Step compacts it; removing it here would shift the indices
    /// of a pass in progress.
    /// </summary>
    internal void Detach(Tween tween) => tween.Manager = null;

    internal void Step(float dt, float unscaledDt)
    {
        // The count is fixed first, so a tween created by a callback gets its first delta at the
        // next Step.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _active[i];
            // A tween adopted by a sequence is driven by its parent and would otherwise advance
            // twice.
            if (t.Manager != this) continue;
            try
            {
                if (t.Advance(t.IsUnscaled ? unscaledDt : dt)) t.Manager = null;
            }
            catch (Exception e)
            {
                // A tween that throws is ended, so the same error does not come back every frame
                // and the tweens after it still run.
                t.Killed = true;
                t.Manager = null;
                _report(e);
            }
        }
        // Compact; tweens created during the pass sit after `count` and stay.
        var w = 0;
        // With A, B, C and B ended, A stays at 0, C moves to 1 and w ends at 2, so one entry is
        // cut and the order holds.
        for (var r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.Manager == this) _active[w++] = t;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    /// <summary>Kills every running tween with this id (strings compare by value); returns how many.</summary>
    public int Kill(object id, bool complete = false)
    {
        var n = 0;
        // Completing a tween runs callbacks that may add to the list, which would make a foreach
        // throw.
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Manager != this || !t.IsActive || !Equals(t.Id, id)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillTarget(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Manager != this || !t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Paused and still delayed tweens count as well; a tween nested in a sequence does not.
    /// </summary>
    public bool IsTweening(object id)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Manager == this && t.IsActive && Equals(t.Id, id)) return true;
        }
        return false;
    }

    public void KillAll()
    {
        for (var i = 0; i < _active.Count; i++) _active[i].Killed = true;
        _active.Clear();
    }

    public Sequence Sequence() => Add(new Sequence());

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(getter, setter, end, duration, Lerps.Float, Lerps.SnapFloat));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(getter, setter, end, duration, Vector2.Lerp, Lerps.SnapVector2));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(getter, setter, end, duration, Vector3.Lerp, Lerps.SnapVector3));

    /// <summary>
    /// The snap function returns the colour unchanged, so SetSnapping has no effect on these
    /// tweens.
    /// </summary>
    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(getter, setter, end, duration, Color.Lerp, static c => c));

    /// <summary>The manager of an object's scene, else of the current loop.</summary>
    internal static TweenManager For(object? context)
    {
        if (context is Component { GameObject.Scene: { } scene }) return scene.Loop.Tweens;
        if (context is GameObject { Scene: { } s }) return s.Loop.Tweens;
        return EngineLoop.Current?.Tweens ?? throw new InvalidOperationException("No engine loop is running.");
    }
}

internal static class Lerps
{
    /// <summary>
    /// Progress is not clamped: going from 0 to 10, an eased value of 1.1 gives 11.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<float, float> SnapFloat = MathF.Round;
    public static readonly Func<Vector2, Vector2> SnapVector2 = static v => new Vector2(MathF.Round(v.X), MathF.Round(v.Y));
    public static readonly Func<Vector3, Vector3> SnapVector3 =
        static v => new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

/// <summary>Chaining settings; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    /// <summary>
    /// Set this before adding to a sequence, which reads the delay once: a 2 s tween appended to an
    /// empty sequence makes it 2 s long, and a delay of 1 set afterwards does not lengthen it.
    /// </summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.StartDelay = Math.Max(0, seconds); return t; }

    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t.ParentSequence != null && loops < 0) throw new InvalidOperationException("An endless tween cannot be nested.");
        // Zero loops would make TotalDuration 0 and Goto pick loop -1; negative counts stay
        // endless.
        t.Loops = loops == 0 ? 1 : loops;
        t.LoopType = type;
        return t;
    }

    /// <summary>Counts unscaled time (ignores the time scale).</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween { t.IsUnscaled = unscaled; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.CompleteCallback += callback; return t; }
    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.StartCallback += callback; return t; }
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.UpdateCallback += callback; return t; }
    public static ValueTween<TV> SetSnapping<TV>(this ValueTween<TV> t, bool snapping = true) { t.Snapping = snapping; return t; }
    /// <summary>
    /// Replaces the value the getter would give at the first start; the property itself does not
    /// change until the first render.
    /// </summary>
    public static ValueTween<TV> From<TV>(this ValueTween<TV> t, TV from) { t.SetFrom(from); return t; }
}
