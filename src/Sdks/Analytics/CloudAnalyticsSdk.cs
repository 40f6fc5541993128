using System.Text.Json;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>Stand-in of the cloud analytics: events and user properties as JSON lines in "cloud_analytics.jsonl".</summary>
public sealed class CloudAnalyticsSdk
{
    public const string FileName = "cloud_analytics.jsonl";

    private readonly JsonLinesFile _file;

    public CloudAnalyticsSdk(string persistentFolder, Func<DateTime>? utcNow = null)
    {
        _file = new JsonLinesFile(persistentFolder, FileName, utcNow);
    }

    /// <summary>Parameters are 64-bit integers, doubles or text, as the cloud service takes them.</summary>
    public void LogEvent(string name, IEnumerable<KeyValuePair<string, object?>> parameters) =>
        _file.Append("event", w =>
        {
            w.WriteString("name", name);
            SdkValue.WriteObject(w, "params", parameters);
        });

    public void SetUserProperty(string name, string value) =>
        _file.Append("user_property", w =>
        {
            w.WriteString("name", name);
            w.WriteString("value", value);
        });
}
