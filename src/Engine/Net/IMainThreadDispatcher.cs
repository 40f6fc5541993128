using System.Collections.Concurrent;

namespace PicturePuzzle.Engine.Net;

/// <summary>Where download completions land; the engine hands in its own main-thread queue.</summary>
public interface IMainThreadDispatcher
{
    /// <summary>Runs the action on the main thread, never inside this call. Safe from any thread.</summary>
    void Post(Action action);
}

/// <summary>A queue the main loop pumps once per frame.</summary>
public sealed class FrameQueueDispatcher : IMainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs what was queued before this call; anything posted meanwhile waits for the next frame.
    /// An action that throws leaves the rest queued for the next pump.
    /// </summary>
    public int Pump()
    {
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var action))
        {
            ran++;
            action();
        }
        return ran;
    }
}
