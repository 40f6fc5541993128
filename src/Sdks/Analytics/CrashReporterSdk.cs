using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>Stand-in of the crash reporter: log lines, custom keys and non-fatal exceptions in "crash_reports.jsonl".</summary>
public sealed class CrashReporterSdk
{
    public const string FileName = "crash_reports.jsonl";

    private readonly Func<DateTime> _utcNow;
    private readonly JsonLinesFile _file;

    public CrashReporterSdk(string persistentFolder, Func<DateTime>? utcNow = null)
    {
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _file = new JsonLinesFile(persistentFolder, FileName);
    }

    public void Log(string line) => Write("log", "text", line);

    public void RecordException(string message) => Write("non_fatal", "message", message);

    public void SetCustomKey(string key, string value) =>
        _file.Append(_utcNow(), "custom_key", w =>
        {
            w.WriteString("key", key);
            w.WriteString("value", value);
        });

    public string[] ReadLines() => _file.ReadAllLines();

    private void Write(string kind, string member, string text) =>
        _file.Append(_utcNow(), kind, w => w.WriteString(member, text));
}
