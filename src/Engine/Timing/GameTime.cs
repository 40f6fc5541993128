using System.Diagnostics;

namespace PicturePuzzle.Engine;

/// <summary>A monotonic source of seconds. Tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double seconds { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double seconds => _watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public double seconds { get; private set; }
    public void Advance(double delta) => seconds += delta;
}

/// <summary>The frame's time facts, scaled and unscaled.</summary>
public sealed class GameTime
{
    public const float fixedDeltaTime = 0.02f;

    private readonly IClock _clock;
    private double _last;

    public GameTime(IClock clock)
    {
        _clock = clock;
        _last = clock.seconds;
    }

    public float timeScale { get; set; } = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start (double so long runs stay exact).</summary>
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public int frameCount { get; private set; }
    public double realtimeSinceStartup => _clock.seconds;

    internal void BeginFrame()
    {
        var now = _clock.seconds;
        var raw = Math.Max(0, now - _last);
        _last = now;
        unscaledDeltaTime = (float)raw;
        deltaTime = (float)(raw * timeScale);
        unscaledTime += raw;
        time += raw * timeScale;
        frameCount++;
    }

    /// <summary>Forget the time spent away (in the background) so the next frame does not jump.</summary>
    internal void Resync() => _last = _clock.seconds;
}
