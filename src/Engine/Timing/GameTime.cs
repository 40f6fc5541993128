using System.Diagnostics;

namespace PicturePuzzle.Engine;

/// <summary>A monotonic source of seconds. Tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double Seconds { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }
    public void Advance(double delta) => Seconds += delta;
}

/// <summary>The frame's time facts, scaled and unscaled.</summary>
public sealed class GameTime
{
    public const float FixedDeltaTime = 0.02f;

    private readonly IClock _clock;
    private double _last;

    public GameTime(IClock clock)
    {
        _clock = clock;
        _last = clock.Seconds;
    }

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start (double so long runs stay exact).</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    internal void BeginFrame()
    {
        var now = _clock.Seconds;
        var raw = Math.Max(0, now - _last);
        _last = now;
        UnscaledDeltaTime = (float)raw;
        DeltaTime = (float)(raw * TimeScale);
        UnscaledTime += raw;
        Time += raw * TimeScale;
        FrameCount++;
    }

    /// <summary>Forget the time spent away (in the background) so the next frame does not jump.</summary>
    internal void Resync() => _last = _clock.Seconds;
}
