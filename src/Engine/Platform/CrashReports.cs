using System.Collections.Immutable;
using System.Globalization;
using System.Text;

namespace PicturePuzzle.Engine;

/// <summary>
/// The engine's crash-report user metadata: keys the game sets, carried by every crash and hang
/// report the engine writes into the data folder. Set on the main thread, read by the watchdog's
/// thread and by a crashing thread, so the whole table is swapped in one step.
/// </summary>
public static class CrashReportMetadata
{
    private static ImmutableSortedDictionary<string, string> _values = ImmutableSortedDictionary<string, string>.Empty.WithComparers(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, string> Values => Volatile.Read(ref _values);

    public static void SetUserMetadata(string key, string value) =>
        ImmutableInterlocked.Update(ref _values, static (table, entry) => table.SetItem(entry.key, entry.value), (key, value));

    /// <summary>"key: value" lines in key order; empty when nothing was set.</summary>
    public static string Describe()
    {
        var text = new StringBuilder();
        foreach (var (key, value) in Values) text.Append(key).Append(": ").Append(value).Append('\n');
        return text.ToString();
    }

    /// <summary>Forgets every key, as a new launch would.</summary>
    public static void Clear() => Volatile.Write(ref _values, _values.Clear());
}

/// <summary>
/// Writes one report into the data folder when an exception escapes every handler and the process
/// is about to end: what was thrown, the main thread's trail and the user metadata.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    public const string ReportFileName = "crash_report.txt";

    private readonly string _folder;
    private readonly Func<DateTime> _utcNow;

    private CrashReporter(string folder, Func<DateTime>? utcNow)
    {
        _folder = folder;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Reports unhandled exceptions of this process until disposed.</summary>
    public static CrashReporter Watch(string folder, Func<DateTime>? utcNow = null)
    {
        var reporter = new CrashReporter(folder, utcNow);
        AppDomain.CurrentDomain.UnhandledException += reporter.OnUnhandled;
        return reporter;
    }

    /// <summary>The report's text; also what <see cref="Write"/> puts in the file.</summary>
    public string Describe(Exception exception) =>
        string.Format(CultureInfo.InvariantCulture, "unhandled exception at {0:O}\n{1}\n{2}\n{3}",
            _utcNow(), exception, MainThreadTrail.Describe(), CrashReportMetadata.Describe());

    public bool Write(Exception exception)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteAllText(Path.Combine(_folder, ReportFileName), Describe(exception));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("CrashReporter", $"the report could not be written: {e.Message}");
            return false;
        }
    }

    public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception) Write(exception);
    }
}
