using PicturePuzzle.Engine;
using PicturePuzzle.Sdks;

/// <summary>The outside services' scheduler on the engine: unscaled one-shot timers and the main-thread queue.</summary>
public sealed class EngineSdkScheduler : ISdkScheduler
{
    private readonly EngineLoop _loop;

    public EngineSdkScheduler(EngineLoop loop) => _loop = loop;

    public static EngineSdkScheduler ForCurrentLoop() =>
        new(EngineLoop.Current ?? throw new InvalidOperationException("The outside services need the engine loop to be running."));

    public void After(double seconds, Action action)
    {
        // A zero wait still lands in a later frame, like every other completion.
        if (seconds <= 0) _loop.Dispatcher.Post(action);
        else _loop.Timers.After((float)seconds, action, unscaled: true);
    }

    public void Post(Action action) => _loop.Dispatcher.Post(action);
}
