using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>The clock a <see cref="FramePacer"/> reads and sleeps on.</summary>
public interface IPacerClock
{
    /// <summary>Ticks per second.</summary>
    long Frequency { get; }

    long Now();

    /// <summary>Returns once the clock reads <paramref name="deadline"/> or later (an earlier one returns at once).</summary>
    void SleepUntil(long deadline);
}

/// <summary>
/// Holds a loop to a frame rate by sleeping until each frame's deadline on the monotonic clock,
/// never by spinning. Deadlines follow on from each other, so the rate holds on average; a loop
/// that fell more than a frame behind starts counting again from now instead of racing to catch up.
/// </summary>
public sealed class FramePacer(IPacerClock clock)
{
    private long _deadline;

    public FramePacer() : this(SystemClock.Instance) { }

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
        var period = clock.Frequency / Fps;
        var now = clock.Now();
        var next = _deadline + period;
        // Late by up to a period, the frame runs at once and the next one is back on the beat.
        _deadline = _deadline == 0 || now - next > period ? now + period : next;
        clock.SleepUntil(_deadline);
    }

    /// <summary>The monotonic clock with absolute sleeps where the system has them, else the stopwatch and relative sleeps.</summary>
    private sealed class SystemClock : IPacerClock
    {
        private const int ClockMonotonic = 1, AbsoluteTime = 1, Interrupted = 4;

        public static readonly SystemClock Instance = new();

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

        private readonly bool _monotonic = OperatingSystem.IsLinux() && Probe();

        public long Frequency => _monotonic ? 1_000_000_000L : Stopwatch.Frequency;

        public long Now()
        {
            if (!_monotonic) return Stopwatch.GetTimestamp();
            ClockGetTime(ClockMonotonic, out var now);
            return now.Seconds * 1_000_000_000 + now.Nanoseconds;
        }

        public void SleepUntil(long deadline)
        {
            if (_monotonic)
            {
                // An absolute deadline: a wake-up that comes late does not push the following frames back.
                var at = new TimeSpec { Seconds = deadline / 1_000_000_000, Nanoseconds = deadline % 1_000_000_000 };
                while (ClockNanoSleep(ClockMonotonic, AbsoluteTime, at, 0) == Interrupted) { }
                return;
            }
            var ms = (int)((deadline - Now()) * 1000 / Frequency);
            if (ms > 0) Thread.Sleep(ms);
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
}
