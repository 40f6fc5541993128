/*
 * Turns each log line, custom key and non-fatal exception message into its own entry in one
 * JSON-lines file, holding none of them in memory.
 */
using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>Stand-in of the crash reporter: log lines, custom keys and non-fatal exceptions in "crash_reports.jsonl".</summary>
public sealed class CrashReporterSdk
{
    public const string FileName = "crash_reports.jsonl";

    private readonly JsonLinesFile _file;

    public CrashReporterSdk(string persistentFolder, Func<DateTime>? utcNow = null)
    {
        _file = new JsonLinesFile(persistentFolder, FileName, utcNow);
    }

    public void Log(string line) => Write("log", "text", line);

    public void RecordException(string message) => Write("non_fatal", "message", message);

    /// <summary>
    /// Setting a key again appends another entry instead of replacing the earlier one, so a reader
    /// has to take the last.
    /// </summary>
    public void SetCustomKey(string key, string value) =>
        _file.Append("custom_key", w =>
        {
            w.WriteString("key", key);
            w.WriteString("value", value);
        });

    /// <summary>
    /// The member is the JSON property that holds the text: Log("x") gives an entry of kind "log"
    /// with "text":"x".
    /// </summary>
    private void Write(string kind, string member, string text) =>
        _file.Append(kind, w => w.WriteString(member, text));
}
