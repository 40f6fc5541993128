using System.Text.Json;

namespace PicturePuzzle.Sdks;

/// <summary>Stand-in of the attribution SDK: start-up, the custom user id and events as lines in "attribution.jsonl".</summary>
public sealed class AttributionSdk
{
    public const string FileName = "attribution.jsonl";

    private readonly Func<DateTime> _utcNow;
    private readonly JsonLinesFile _file;

    public AttributionSdk(string persistentFolder, Func<DateTime>? utcNow = null)
    {
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _file = new JsonLinesFile(persistentFolder, FileName);
    }

    public bool IsInitialized { get; private set; }
    public string CustomUserId { get; private set; } = "";
    public Action<string>? LinkHandler { get; private set; }

    public void Initialize(bool limitDataSharing, bool trackingOptIn, Action<string>? linkHandler)
    {
        IsInitialized = true;
        LinkHandler = linkHandler;
        Write("init", w =>
        {
            w.WriteBoolean("limit_data_sharing", limitDataSharing);
            w.WriteBoolean("tracking_opt_in", trackingOptIn);
        });
    }

    public void SetCustomUserId(string customUserId)
    {
        CustomUserId = customUserId ?? "";
        Write("custom_user_id", w => w.WriteString("value", CustomUserId));
    }

    public void Event(string name)
    {
        if (!IsInitialized) return;
        Write("event", w => w.WriteString("name", name));
    }

    public string[] ReadLines() => _file.ReadAllLines();

    private void Write(string kind, Action<Utf8JsonWriter> members) =>
        _file.Append(w =>
        {
            w.WriteString("at", _utcNow().ToString("O"));
            w.WriteString("kind", kind);
            members(w);
        });
}
