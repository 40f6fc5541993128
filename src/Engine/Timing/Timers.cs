namespace PicturePuzzle.Engine;

/// <summary>A pending one-shot timer or a stream subscription; disposing cancels it.</summary>
public sealed class Subscription : IDisposable
{
    internal Action? Action;
    internal Action<float>? Tick;
    internal double Remaining;
    internal bool Unscaled;
    internal object? Owner;
    public bool IsCancelled { get; private set; }

    public void Dispose() => IsCancelled = true;
    public void Cancel() => IsCancelled = true;

    internal bool OwnerDead => Owner is IDestroyable { IsDestroyed: true };
}

/// <summary>
/// One-shot timers, per-frame and fixed-tick streams, value observation. A timer owned by an
/// object that died does nothing. Timers count in double precision so long waits stay exact.
/// </summary>
public sealed class Timers
{
    private readonly List<Subscription> _timers = new();
    private readonly List<Subscription> _everyFrame = new();
    private readonly List<Subscription> _everyFixed = new();
    private readonly List<IObserver> _observers = new();
    private readonly Action<Exception> _report;

    internal Timers(Action<Exception> report)
    {
        _report = report;
    }

    /// <summary>Calls back once after the given seconds (scaled time unless unscaled).</summary>
    public Subscription After(float seconds, Action action, object? owner = null, bool unscaled = false)
    {
        var s = new Subscription { Action = action, Remaining = seconds, Owner = owner, Unscaled = unscaled };
        _timers.Add(s);
        return s;
    }

    /// <summary>Calls back every frame with the frame's scaled delta.</summary>
    public Subscription EveryUpdate(Action<float> tick, object? owner = null)
    {
        var s = new Subscription { Tick = tick, Owner = owner };
        _everyFrame.Add(s);
        return s;
    }

    /// <summary>Calls back on every fixed tick (50 per second) with the fixed delta.</summary>
    public Subscription EveryFixedUpdate(Action<float> tick, object? owner = null)
    {
        var s = new Subscription { Tick = tick, Owner = owner };
        _everyFixed.Add(s);
        return s;
    }

    /// <summary>Polls a value once per frame and calls back when it changes (not for the first value).</summary>
    public IDisposable Observe<T>(Func<T> getter, Action<T> changed, object? owner = null)
    {
        var o = new Observer<T>(getter, changed, owner);
        _observers.Add(o);
        return o;
    }

    internal void StepFrame(float dt, float unscaledDt)
    {
        Run(_everyFrame, dt);
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _timers[i];
            if (s.IsCancelled) continue;
            if (s.OwnerDead) { s.Cancel(); continue; }
            s.Remaining -= s.Unscaled ? unscaledDt : dt;
            if (s.Remaining > 1e-9) continue;
            s.Cancel();
            try { s.Action!(); }
            catch (Exception e) { _report(e); }
        }
        _timers.RemoveAll(static s => s.IsCancelled);
        for (var i = 0; i < _observers.Count; i++)
        {
            try { _observers[i].Poll(); }
            catch (Exception e) { _report(e); }
        }
        _observers.RemoveAll(static o => o.IsDone);
    }

    internal void StepFixed() => Run(_everyFixed, GameTime.FixedDeltaTime);

    private void Run(List<Subscription> list, float dt)
    {
        var count = list.Count;
        var dead = false;
        for (var i = 0; i < count; i++)
        {
            var s = list[i];
            if (s.IsCancelled || s.OwnerDead) { s.Cancel(); dead = true; continue; }
            try { s.Tick!(dt); }
            catch (Exception e) { _report(e); }
        }
        if (dead) list.RemoveAll(static s => s.IsCancelled);
    }

    private interface IObserver : IDisposable
    {
        bool IsDone { get; }
        void Poll();
    }

    private sealed class Observer<T>(Func<T> getter, Action<T> changed, object? owner) : IObserver
    {
        private T _last = getter();
        private bool _disposed;

        public bool IsDone => _disposed || owner is IDestroyable { IsDestroyed: true };
        public void Dispose() => _disposed = true;

        public void Poll()
        {
            if (IsDone) return;
            var v = getter();
            if (EqualityComparer<T>.Default.Equals(v, _last)) return;
            _last = v;
            changed(v);
        }
    }
}

/// <summary>Runs work posted from other threads on the main thread at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly Queue<Action> _queue = new();
    private readonly Lock _lock = new();
    private readonly Action<Exception> _report;

    internal MainThreadDispatcher(Action<Exception> report)
    {
        _report = report;
    }

    public void Post(Action action)
    {
        lock (_lock) _queue.Enqueue(action);
    }

    internal void Drain()
    {
        while (true)
        {
            Action? next;
            lock (_lock)
                if (!_queue.TryDequeue(out next)) return;
            try { next(); }
            catch (Exception e) { _report(e); }
        }
    }
}
