using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>
/// A timed change. Tweens start on their own at the next tween step; settings chain:
/// <c>image.FadeTo(0, 0.3f).SetEase(Ease.OutQuad).SetId(owner)</c>.
/// </summary>
public abstract partial class Tween
{
    internal TweenManager? manager;
    internal Sequence? sequence;
    internal bool killed;
    internal bool started;
    private float _elapsed;
    private bool _finishedInSequence;

    public object? id { get; internal set; }
    /// <summary>What the tween changes; when it is destroyed the tween ends quietly.</summary>
    public object? target { get; internal set; }
    public virtual float duration { get; protected set; }
    public float delay { get; internal set; }
    public Ease ease { get; internal set; } = Easing.Default;
    /// <summary>Number of plays; -1 loops for ever.</summary>
    public int loops { get; internal set; } = 1;
    public LoopType loopType { get; internal set; }
    public bool isUnscaled { get; internal set; }
    public bool isPaused { get; internal set; }
    public bool isComplete { get; private set; }
    public bool isActive => !killed && !isComplete;

    internal Action? onComplete;
    internal Action? onStart;
    internal Action? onUpdate;

    /// <summary>Length of all loops, excluding the delay; infinite loops give +inf.</summary>
    public float totalDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && loops >= 0)
        {
            Goto(totalDuration);
            Finish();
        }
        killed = true;
    }

    public void Pause() => isPaused = true;
    public void Play() => isPaused = false;

    internal bool isTargetDead => target is IDestroyable { isDestroyed: true };

    /// <summary>Advances by dt; true when the tween ended (completed or ended quietly).</summary>
    internal bool Advance(float dt)
    {
        if (killed || isComplete) return true;
        if (isTargetDead) { killed = true; return true; }
        if (isPaused) return false;
        _elapsed += dt;
        var t = _elapsed - delay;
        if (t < 0) return false;
        Goto(t);
        if (killed) return true;
        if (t >= totalDuration)
        {
            Finish();
            return true;
        }
        return false;
    }

    internal void Finish()
    {
        if (isComplete) return;
        isComplete = true;
        onComplete?.Invoke();
    }

    /// <summary>Renders the tween at a time after its delay (clamped to its length).</summary>
    internal void Goto(float t)
    {
        if (!started)
        {
            started = true;
            OnFirstStart();
            onStart?.Invoke();
        }
        var total = totalDuration;
        if (t > total) t = total;
        if (duration <= 0)
        {
            Render(1, true, 0);
            onUpdate?.Invoke();
            return;
        }
        var loop = (int)MathF.Floor(t / duration);
        var local = t - loop * duration;
        if (loops >= 0 && loop >= loops)
        {
            loop = loops - 1;
            local = duration;
        }
        var backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
        if (backwards) local = duration - local;
        Render(local / duration, !backwards, loop);
        onUpdate?.Invoke();
    }

    // Driven by a sequence: local time of this child, forward.
    internal void GotoInSequence(float t)
    {
        if (killed || _finishedInSequence && t >= totalDuration) return;
        if (isTargetDead) { killed = true; return; }
        Goto(t);
        if (t >= totalDuration && !_finishedInSequence)
        {
            _finishedInSequence = true;
            onComplete?.Invoke();
        }
    }

    internal virtual void RewindInSequence(float t)
    {
        _finishedInSequence = false;
        if (started && !killed && !isTargetDead) Goto(Math.Max(0, t));
    }

    protected virtual void OnFirstStart() { }

    /// <summary>Applies progress 0..1 of one loop.</summary>
    protected abstract void Render(float progress, bool forward, int loop);

    protected float Eased(float progress) => Easing.Evaluate(ease, progress);
}

/// <summary>A tween of a value read and written through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T> _snap;
    private T _from = default!;
    private readonly T _to;

    internal ValueTween(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp, Func<T, T> snap)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
        _lerp = lerp;
        _snap = snap;
        this.duration = Math.Max(0, duration);
    }

    public bool snapping { get; internal set; }
    internal bool hasFrom;

    internal void SetFrom(T from)
    {
        _from = from;
        hasFrom = true;
    }

    protected override void OnFirstStart()
    {
        if (!hasFrom) _from = _getter();
    }

    protected override void Render(float progress, bool forward, int loop)
    {
        var v = _lerp(_from, _to, Eased(progress));
        _setter(snapping ? _snap(v) : v);
    }
}

/// <summary>Tweens, intervals and callbacks laid out on one timeline.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastStart;
    private int _lastLoop;

    private struct Item
    {
        public float at;
        public Tween? tween;
        public Action? callback;
        public bool fired;
    }

    public override float duration { get; protected set; }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds a tween starting with the previously appended or inserted one.</summary>
    public Sequence Join(Tween tween)
    {
        var at = _lastStart;
        Insert(at, tween);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        Adopt(tween);
        _items.Add(new Item { at = at, tween = tween });
        _lastStart = at;
        duration = Math.Max(duration, at + tween.delay + tween.totalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.at += seconds;
            _items[i] = it;
        }
        duration += seconds;
        _lastStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        _items.Add(new Item { at = at, callback = callback });
        duration = Math.Max(duration, at);
        return this;
    }

    private void Adopt(Tween tween)
    {
        if (tween.sequence != null) throw new InvalidOperationException("A tween belongs to one sequence.");
        if (float.IsInfinity(tween.totalDuration)) throw new InvalidOperationException("An endless tween cannot be nested.");
        tween.sequence = this;
        tween.manager?.Detach(tween);
        tween.manager = null;
    }

    // A restarted parent takes nested sequences back to their start too, not only their own time.
    internal override void RewindInSequence(float t)
    {
        base.RewindInSequence(t);
        _lastLoop = 0;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            it.fired = false;
            _items[i] = it;
            it.tween?.RewindInSequence(t - it.at - it.tween.delay);
        }
    }

    protected override void Render(float progress, bool forward, int loop)
    {
        var t = progress * duration;
        if (loop != _lastLoop)
        {
            var advanced = loop > _lastLoop;
            _lastLoop = loop;
            if (loopType == LoopType.Restart)
            {
                // A frame that crosses into the next loop first plays the rest of the loop it left,
                // so steps and callbacks at the very end of a loop are not lost.
                if (advanced && forward)
                {
                    PlayTo(duration);
                    if (killed) return;
                }
                for (var i = _items.Count - 1; i >= 0; i--)
                {
                    var it = _items[i];
                    it.fired = false;
                    _items[i] = it;
                    it.tween?.RewindInSequence(0);
                }
            }
        }
        if (!forward)
        {
            for (var i = _items.Count - 1; i >= 0; i--)
                _items[i].tween?.RewindInSequence(t - _items[i].at - _items[i].tween!.delay);
            return;
        }
        PlayTo(t);
    }

    private void PlayTo(float t)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.at > t) continue;
            if (it.callback != null)
            {
                if (it.fired) continue;
                it.fired = true;
                _items[i] = it;
                it.callback();
            }
            else
            {
                var local = t - it.at - it.tween!.delay;
                if (local >= 0 || it.tween.started) it.tween.GotoInSequence(Math.Max(0, local));
            }
            if (killed) return;
        }
    }
}
