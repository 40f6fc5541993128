using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>
/// A timed change. Tweens start on their own at the next tween step; settings chain:
/// <c>image.FadeTo(0, 0.3f).SetEase(Ease.OutQuad).SetId(owner)</c>.
/// </summary>
public abstract partial class Tween
{
    internal TweenManager? Manager;
    internal Sequence? ParentSequence;
    internal bool Killed;
    internal bool Started;
    private float _elapsed;
    private bool _finishedInSequence;

    public object? Id { get; internal set; }
    /// <summary>What the tween changes; when it is destroyed the tween ends quietly.</summary>
    public object? Target { get; internal set; }
    public virtual float Duration { get; protected set; }
    public float StartDelay { get; internal set; }
    public Ease Ease { get; internal set; } = Easing.Default;
    /// <summary>Number of plays; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public bool IsUnscaled { get; internal set; }
    public bool IsPaused { get; internal set; }
    public bool IsComplete { get; private set; }
    public bool IsActive => !Killed && !IsComplete;

    internal Action? CompleteCallback;
    internal Action? StartCallback;
    internal Action? UpdateCallback;

    /// <summary>Length of all loops, excluding the delay; infinite loops give +inf.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0)
        {
            Goto(TotalDuration);
            Finish();
        }
        Killed = true;
    }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    internal bool IsTargetDead => Target is IDestroyable { IsDestroyed: true };

    /// <summary>Advances by dt; true when the tween ended (completed or ended quietly).</summary>
    internal bool Advance(float dt)
    {
        if (Killed || IsComplete) return true;
        if (IsTargetDead) { Killed = true; return true; }
        if (IsPaused) return false;
        _elapsed += dt;
        var t = _elapsed - StartDelay;
        if (t < 0) return false;
        Goto(t);
        if (Killed) return true;
        if (t >= TotalDuration)
        {
            Finish();
            return true;
        }
        return false;
    }

    internal void Finish()
    {
        if (IsComplete) return;
        IsComplete = true;
        CompleteCallback?.Invoke();
    }

    /// <summary>Renders the tween at a time after its delay (clamped to its length).</summary>
    internal void Goto(float t)
    {
        if (!Started)
        {
            Started = true;
            OnFirstStart();
            StartCallback?.Invoke();
        }
        var total = TotalDuration;
        if (t > total) t = total;
        if (Duration <= 0)
        {
            Render(1, true, 0);
            UpdateCallback?.Invoke();
            return;
        }
        var loop = (int)MathF.Floor(t / Duration);
        var local = t - loop * Duration;
        if (Loops >= 0 && loop >= Loops)
        {
            loop = Loops - 1;
            local = Duration;
        }
        var backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (backwards) local = Duration - local;
        Render(local / Duration, !backwards, loop);
        UpdateCallback?.Invoke();
    }

    // Driven by a sequence: local time of this child, forward.
    internal void GotoInSequence(float t)
    {
        if (Killed || _finishedInSequence && t >= TotalDuration) return;
        if (IsTargetDead) { Killed = true; return; }
        Goto(t);
        if (t >= TotalDuration && !_finishedInSequence)
        {
            _finishedInSequence = true;
            CompleteCallback?.Invoke();
        }
    }

    internal virtual void RewindInSequence(float t)
    {
        _finishedInSequence = false;
        if (Started && !Killed && !IsTargetDead) Goto(Math.Max(0, t));
    }

    protected virtual void OnFirstStart() { }

    /// <summary>Applies progress 0..1 of one loop.</summary>
    protected abstract void Render(float progress, bool forward, int loop);

    protected float Eased(float progress) => Easing.Evaluate(Ease, progress);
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
        this.Duration = Math.Max(0, duration);
    }

    public bool Snapping { get; internal set; }
    internal bool HasFrom;

    internal void SetFrom(T from)
    {
        _from = from;
        HasFrom = true;
    }

    protected override void OnFirstStart()
    {
        if (!HasFrom) _from = _getter();
    }

    protected override void Render(float progress, bool forward, int loop)
    {
        var v = _lerp(_from, _to, Eased(progress));
        _setter(Snapping ? _snap(v) : v);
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
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    public override float Duration { get; protected set; }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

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
        _items.Add(new Item { At = at, Tween = tween });
        _lastStart = at;
        Duration = Math.Max(Duration, at + tween.StartDelay + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        _items.Add(new Item { At = at, Callback = callback });
        Duration = Math.Max(Duration, at);
        return this;
    }

    private void Adopt(Tween tween)
    {
        if (tween.ParentSequence != null) throw new InvalidOperationException("A tween belongs to one sequence.");
        if (float.IsInfinity(tween.TotalDuration)) throw new InvalidOperationException("An endless tween cannot be nested.");
        tween.ParentSequence = this;
        tween.Manager?.Detach(tween);
        tween.Manager = null;
    }

    // A restarted parent takes nested sequences back to their start too, not only their own time.
    internal override void RewindInSequence(float t)
    {
        base.RewindInSequence(t);
        _lastLoop = 0;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            it.Fired = false;
            _items[i] = it;
            it.Tween?.RewindInSequence(t - it.At - it.Tween.StartDelay);
        }
    }

    protected override void Render(float progress, bool forward, int loop)
    {
        var t = progress * Duration;
        if (loop != _lastLoop)
        {
            var advanced = loop > _lastLoop;
            _lastLoop = loop;
            if (LoopType == LoopType.Restart)
            {
                // A frame that crosses into the next loop first plays the rest of the loop it left,
                // so steps and callbacks at the very end of a loop are not lost.
                if (advanced && forward)
                {
                    PlayTo(Duration);
                    if (Killed) return;
                }
                for (var i = _items.Count - 1; i >= 0; i--)
                {
                    var it = _items[i];
                    it.Fired = false;
                    _items[i] = it;
                    it.Tween?.RewindInSequence(0);
                }
            }
        }
        if (!forward)
        {
            for (var i = _items.Count - 1; i >= 0; i--)
                _items[i].Tween?.RewindInSequence(t - _items[i].At - _items[i].Tween!.StartDelay);
            return;
        }
        PlayTo(t);
    }

    private void PlayTo(float t)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.At > t) continue;
            if (it.Callback != null)
            {
                if (it.Fired) continue;
                it.Fired = true;
                _items[i] = it;
                it.Callback();
            }
            else
            {
                var local = t - it.At - it.Tween!.StartDelay;
                if (local >= 0 || it.Tween.Started) it.Tween.GotoInSequence(Math.Max(0, local));
            }
            if (Killed) return;
        }
    }
}
