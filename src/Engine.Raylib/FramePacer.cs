using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>
/// Holds a loop to a frame rate by sleeping until each frame's deadline on the monotonic clock,
/// never by spinning. Deadlines follow on from each other, so the rate holds on average; a loop
/// that fell more than a frame behind starts counting again from now instead of racing to catch up.
/// </summary>
public sealed class FramePacer
{
    private const int ClockMonotonic = 1, AbsoluteTime = 1, Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int ClockNanoSleep(int clock, int flags, in TimeSpec request, nint remaining);

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec now);

    private static readonly bool _monotonic = OperatingSystem.IsLinux() && Probe();
    private long _deadline;

    /// <summary>Frames per second; 0 or less does not wait at all.</summary>
    public int Fps { get; set; }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void Wait()
    {
        if (Fps <= 0)
        {
            _deadline = 0;
            return;
        }
        var frequency = _monotonic ? 1_000_000_000L : Stopwatch.Frequency;
        var period = frequency / Fps;
        var now = Now();
        _deadline = _deadline == 0 || now - _deadline > period ? now + period : _deadline + period;
        if (_monotonic)
        {
            // An absolute deadline: a wake-up that comes late does not push the following frames back.
            var at = new TimeSpec { Seconds = _deadline / 1_000_000_000, Nanoseconds = _deadline % 1_000_000_000 };
            while (ClockNanoSleep(ClockMonotonic, AbsoluteTime, at, 0) == Interrupted) { }
            return;
        }
        var ms = (int)((_deadline - now) * 1000 / frequency);
        if (ms > 0) Thread.Sleep(ms);
    }

    private static long Now()
    {
        if (!_monotonic) return Stopwatch.GetTimestamp();
        ClockGetTime(ClockMonotonic, out var now);
        return now.Seconds * 1_000_000_000 + now.Nanoseconds;
    }

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ClockMonotonic, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
