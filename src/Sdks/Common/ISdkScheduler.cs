namespace PicturePuzzle.Sdks;

/// <summary>
/// Where the stand-ins' latencies and completions run: always on the main thread, never inside the
/// call that asked. The game hands in the engine's timers; tests step a <see cref="ManualSdkScheduler"/>.
/// </summary>
public interface ISdkScheduler
{
    /// <summary>Runs the action on the main thread after the given seconds of real time (at least the next frame).</summary>
    void After(double seconds, Action action);

    /// <summary>Runs the action on the main thread in the next frame. Safe from any thread.</summary>
    void Post(Action action);
}

/// <summary>A scheduler whose frames and time are stepped by hand.</summary>
public sealed class ManualSdkScheduler : ISdkScheduler
{
    private readonly object _gate = new();
    private readonly List<(double Due, long Order, Action Action)> _timers = new();
    private readonly Queue<Action> _posted = new();
    private long _order;

    /// <summary>Seconds stepped so far.</summary>
    public double Now { get; private set; }

    /// <summary>Delays asked for so far, in order; tests read the retry schedule from it.</summary>
    public List<double> Requested { get; } = new();

    public void After(double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            Requested.Add(seconds);
            _timers.Add((Now + Math.Max(0, seconds), _order++, action));
        }
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _posted.Enqueue(action);
    }

    /// <summary>One frame: what was posted before it runs, then the timers that fell due within it.</summary>
    public void Frame(double seconds = 0)
    {
        List<Action> run;
        lock (_gate)
        {
            run = new List<Action>(_posted);
            _posted.Clear();
        }
        foreach (var action in run) action();

        Now += seconds;
        List<(double Due, long Order, Action Action)> due;
        lock (_gate)
        {
            due = _timers.Where(t => t.Due <= Now + 1e-9).OrderBy(t => t.Due).ThenBy(t => t.Order).ToList();
            foreach (var t in due) _timers.Remove(t);
        }
        foreach (var t in due) t.Action();
    }

    /// <summary>Steps frames of the given length until the seconds have passed.</summary>
    public void Advance(double seconds, double frame = 0.1)
    {
        var end = Now + seconds;
        while (Now < end - 1e-9) Frame(Math.Min(frame, end - Now));
        Frame();
    }
}
