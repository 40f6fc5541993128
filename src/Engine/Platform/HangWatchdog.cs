using System.Globalization;

namespace PicturePuzzle.Engine;

/// <summary>
/// What the main thread is busy with, as the game marks it: the system, the screen and the
/// command in progress. Plain reference writes, read by the watchdog's thread.
/// </summary>
public static class MainThreadTrail
{
    private static string? _system;
    private static string? _screen;
    private static string? _command;

    public static string? System { get => Volatile.Read(ref _system); set => Volatile.Write(ref _system, value); }
    public static string? Screen { get => Volatile.Read(ref _screen); set => Volatile.Write(ref _screen, value); }
    public static string? Command { get => Volatile.Read(ref _command); set => Volatile.Write(ref _command, value); }

    public static string Describe() =>
        string.Format(CultureInfo.InvariantCulture, "system: {0}\nscreen: {1}\ncommand: {2}", System ?? "-", Screen ?? "-", Command ?? "-");
}

/// <summary>
/// Notices a main loop that has not finished a frame for a while. A background thread checks the
/// time of the last finished frame; once it is older than the threshold it writes one report of what
/// the main thread was doing into the data folder. The next start takes the report
/// (<see cref="TakeReport"/>) and it is gone. The report carries the crash-report user metadata. A managed stack of another thread cannot be read
/// in-process without a debugger, so the report holds the main thread's trail instead.
/// </summary>
public sealed class HangWatchdog : IDisposable
{
    public const string ReportFileName = "hang_report.txt";
    public static readonly TimeSpan DefaultThreshold = TimeSpan.FromSeconds(5);

    private readonly string _folder;
    private readonly TimeSpan _threshold;
    private readonly Func<string> _describe;
    private readonly Func<DateTime> _utcNow;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stop = new();
    private static string? _held;
    private long _lastFrameTicks;
    private long _reportedFor = -1;

    public HangWatchdog(string folder, TimeSpan? threshold = null, Func<string>? describe = null, Func<DateTime>? utcNow = null)
    {
        _folder = folder;
        _threshold = threshold ?? DefaultThreshold;
        _describe = describe ?? MainThreadTrail.Describe;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _lastFrameTicks = _utcNow().Ticks;
        // The earlier run's report is taken now, before this run could write one of its own.
        Volatile.Write(ref _held, TakeFile(folder) ?? Volatile.Read(ref _held));
        _thread = new Thread(Watch) { IsBackground = true, Name = "hang watchdog", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Reports written in this run (tests).</summary>
    public int ReportsWritten { get; private set; }

    public HangWatchdog Start()
    {
        _thread.Start();
        return this;
    }

    /// <summary>The main loop finished a frame.</summary>
    public void FrameFinished() => Volatile.Write(ref _lastFrameTicks, _utcNow().Ticks);

    /// <summary>One check, as the thread makes it; true when it wrote a report.</summary>
    public bool Check()
    {
        var last = Volatile.Read(ref _lastFrameTicks);
        var stalled = _utcNow() - new DateTime(last, DateTimeKind.Utc);
        // One report per hang: the same unfinished frame is not reported twice.
        if (stalled < _threshold || last == _reportedFor) return false;
        _reportedFor = last;
        var text = string.Format(CultureInfo.InvariantCulture, "main loop stalled for {0:0.0} s at {1:O}\n{2}\n{3}",
            stalled.TotalSeconds, _utcNow(), _describe(), CrashReportMetadata.Describe());
        try
        {
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteAllText(Path.Combine(_folder, ReportFileName), text);
            ReportsWritten++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("HangWatchdog", $"the report could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The report an earlier run left: the one a watchdog of this run took at its start, else the
    /// one in the folder. It is handed out once; null when there is none.
    /// </summary>
    public static string? TakeReport(string folder) => Interlocked.Exchange(ref _held, null) ?? TakeFile(folder);

    private static string? TakeFile(string folder)
    {
        var path = Path.Combine(folder, ReportFileName);
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path);
            File.Delete(path);
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("HangWatchdog", $"the earlier report could not be read: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        _stop.Set();
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(2));
        _stop.Dispose();
    }

    private void Watch()
    {
        var period = TimeSpan.FromTicks(Math.Max(TimeSpan.TicksPerMillisecond * 100, _threshold.Ticks / 5));
        while (!_stop.Wait(period)) Check();
    }
}
