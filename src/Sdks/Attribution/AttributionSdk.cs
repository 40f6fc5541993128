/*
 * Records attribution activity as JSON lines, one entry per accepted call. Initialize opens the
 * gate: until it has run, events and ad revenue are dropped without an entry, while the custom
 * user id is accepted at any time. Entries go through one private Write, and loosely typed values
 * are formatted by SdkValue.
 */
using System.Text.Json;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>Stand-in of the attribution SDK: start-up, the custom user id and events as lines in "attribution.jsonl".</summary>
public sealed class AttributionSdk
{
    public const string FileName = "attribution.jsonl";

    private readonly JsonLinesFile _file;

    public AttributionSdk(string persistentFolder, Func<DateTime>? utcNow = null)
    {
        _file = new JsonLinesFile(persistentFolder, FileName, utcNow);
    }

    public bool IsInitialized { get; private set; }
    public string CustomUserId { get; private set; } = "";
    public Action<string>? LinkHandler { get; private set; }

    /// <summary>
    /// A repeated call is not refused: it replaces the link handler and writes another "init"
    /// entry.
    /// </summary>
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

    /// <summary>
    /// Works before Initialize too, so the id can be in place ahead of the first event. Null is
    /// stored and written as empty text.
    /// </summary>
    public void SetCustomUserId(string customUserId)
    {
        CustomUserId = customUserId ?? "";
        Write("custom_user_id", w => w.WriteString("value", CustomUserId));
    }

    public void Event(string name)
    {
        // An early event is lost, not queued for later, so callers must initialize first.
        if (!IsInitialized) return;
        Write("event", w => w.WriteString("name", name));
    }

    public void Event(string name, IEnumerable<KeyValuePair<string, object?>> attributes)
    {
        if (!IsInitialized) return;
        Write("event", w =>
        {
            w.WriteString("name", name);
            SdkValue.WriteObject(w, "attributes", attributes);
        });
    }

    public void AdRevenue(AttributionAdRevenue record)
    {
        if (!IsInitialized) return;
        Write("ad_revenue", w =>
        {
            w.WriteString("mediation_platform", record.MediationPlatform);
            w.WriteString("currency", record.Currency);
            // Goes through SdkValue because a NaN or infinite revenue would make WriteNumber
            // throw; here it ends up as text.
            SdkValue.Write(w, "revenue", record.Revenue);
            w.WriteString("ad_unit_id", record.AdUnitId);
            w.WriteString("network_name", record.NetworkName);
            w.WriteString("placement_name", record.PlacementName);
            w.WriteString("placement_id", record.PlacementId);
            w.WriteString("precision", record.Precision);
            w.WriteString("ad_type", record.AdType);
        });
    }

    private void Write(string kind, Action<Utf8JsonWriter> members) =>
        _file.Append(kind, members);
}

/// <summary>One ad impression's revenue as the attribution service takes it.</summary>
public sealed record AttributionAdRevenue(string MediationPlatform, string Currency, double Revenue)
{
    /// <summary>
    /// The optional texts default to empty, so a detail left unset is written as "" and not as JSON
    /// null.
    /// </summary>
    public string AdUnitId { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string PlacementName { get; init; } = "";
    public string PlacementId { get; init; } = "";
    public string Precision { get; init; } = "";
    public string AdType { get; init; } = "";
}
