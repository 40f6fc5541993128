using System.Globalization;
using System.Text.Json;
using PicturePuzzle.Engine;
using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.Sdks;

public enum ValueSource
{
    /// <summary>Neither fetched nor a default: reads as empty text, 0 or false.</summary>
    Static,
    Default,
    Remote,
}

public enum LastFetchStatus
{
    Pending,
    Success,
    Failure,
}

/// <summary>One remote value. Objects and arrays come as their JSON text.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    public bool IsAbsent => Source == ValueSource.Static;

    /// <summary>0 when absent or empty; a value that is not an integer throws <see cref="FormatException"/>.</summary>
    public long LongValue
    {
        get
        {
            var text = StringValue.Trim();
            if (text.Length == 0) return 0;
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
            throw new FormatException($"remote value '{Shorten(text)}' is not a 64-bit integer");
        }
    }

    /// <summary>False when absent or empty; "true"/"1" and "false"/"0" read, anything else throws <see cref="FormatException"/>.</summary>
    public bool BooleanValue
    {
        get
        {
            var text = StringValue.Trim();
            if (text.Length == 0) return false;
            if (text is "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (text is "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            throw new FormatException($"remote value '{Shorten(text)}' is not a boolean");
        }
    }

    private static string Shorten(string text) => text.Length > 40 ? text[..40] + "..." : text;
}

public sealed record FetchResult(bool Succeeded, string Error);

/// <summary>
/// Stand-in of the remote-configuration store: a GET of one JSON document from the content server
/// with a time-out. The last fetched document and the last activated one are kept in the
/// persistent folder, so a later run that cannot reach the server still has the values it
/// activated before. Completions land on the main thread; nothing throws to the caller.
/// </summary>
public sealed class RemoteConfigSdk : IDisposable
{
    public const string FetchedFileName = "remote_config_fetched.json";
    public const string ActiveFileName = "remote_config_active.json";
    public const long MaxDocumentBytes = 4 * 1024 * 1024;

    /// <summary>How remote JSON is read: a member given twice in one object makes it unreadable, since
    /// which of the two applies would be a guess.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 32, AllowDuplicateProperties = false };

    private readonly string _folder;
    private readonly string _url;
    private readonly TimeSpan _timeout;
    private readonly ISdkScheduler _scheduler;
    private readonly Func<DateTime> _utcNow;
    private readonly Action<string>? _report;
    private readonly HttpDownloader _http;
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active;
    private Dictionary<string, string>? _fetched;
    private DateTime _fetchedAtUtc;
    private bool _fetching;

    /// <param name="documentUrl">An http or https URL of the document; anything else fails every fetch.</param>
    public RemoteConfigSdk(string persistentFolder, string documentUrl, TimeSpan timeout, ISdkScheduler scheduler,
        Func<DateTime>? utcNow = null, Action<string>? report = null, HttpMessageHandler? handler = null)
    {
        _folder = persistentFolder;
        _url = documentUrl;
        _timeout = timeout;
        _scheduler = scheduler;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _report = report;
        _http = new HttpDownloader(new SchedulerDispatcher(scheduler), new HttpDownloaderOptions
        {
            Timeout = timeout, MaxBytes = MaxDocumentBytes, Handler = handler,
        });
        _active = ReadKept(ActiveFileName, out _) ?? new Dictionary<string, string>(StringComparer.Ordinal);
        _fetched = ReadKept(FetchedFileName, out _fetchedAtUtc);
    }

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Pending;

    /// <summary>Whether an earlier run (or this one) activated values that are now in force.</summary>
    public bool HasActivatedValues => _active.Count > 0;

    public IReadOnlyCollection<string> Keys => _active.Keys.Union(_defaults.Keys).ToList();

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults) =>
        _defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);

    public ConfigValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.Remote);
        if (_defaults.TryGetValue(key, out var value)) return new ConfigValue(value, ValueSource.Default);
        return new ConfigValue("", ValueSource.Static);
    }

    /// <summary>
    /// Fetches the document unless the last fetched one is younger than the cache age. The answer
    /// comes on the main thread, at the latest after the time-out.
    /// </summary>
    public void Fetch(TimeSpan cacheExpiration, Action<FetchResult> onComplete)
    {
        if (_fetched != null && cacheExpiration > TimeSpan.Zero && _utcNow() - _fetchedAtUtc < cacheExpiration)
        {
            _scheduler.Post(() =>
            {
                LastFetchStatus = LastFetchStatus.Success;
                onComplete(new FetchResult(true, ""));
            });
            return;
        }
        _fetching = true;
        LastFetchStatus = LastFetchStatus.Pending;
        _ = Task.Run(async () =>
        {
            var result = await _http.FetchAsync(_url, _timeout);
            _scheduler.Post(() => Complete(result, onComplete));
        });
    }

    /// <summary>Puts the last fetched values in force; answers on the next frame whether anything changed.</summary>
    public void Activate(Action<bool> onComplete)
    {
        _scheduler.Post(() =>
        {
            var fetched = _fetched;
            if (fetched == null)
            {
                onComplete(false);
                return;
            }
            var changed = !SameValues(fetched, _active);
            _active = fetched;
            Keep(ActiveFileName, fetched, _fetchedAtUtc);
            onComplete(changed);
        });
    }

    public bool IsFetching => _fetching;

    public void Dispose() => _http.Dispose();

    private void Complete(DownloadResult result, Action<FetchResult> onComplete)
    {
        _fetching = false;
        var error = "";
        if (result.Succeeded && TryParseDocument(result.Data!, out var values, out error))
        {
            _fetched = values;
            _fetchedAtUtc = _utcNow();
            Keep(FetchedFileName, values, _fetchedAtUtc);
            LastFetchStatus = LastFetchStatus.Success;
            onComplete(new FetchResult(true, ""));
            return;
        }
        if (!result.Succeeded) error = $"{result.Failure}: {result.Error}";
        LastFetchStatus = LastFetchStatus.Failure;
        onComplete(new FetchResult(false, error));
    }

    /// <summary>The values of a fetched document: one per member of its top object, objects and arrays as their JSON text.</summary>
    public static bool TryParseDocument(byte[] data, out Dictionary<string, string> values, out string error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        error = "";
        // The reader checks the encoding of a text only when the text is taken out of it.
        if (!System.Text.Unicode.Utf8.IsValid(data))
        {
            error = "the document is not valid UTF-8";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(data, DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the document is not a JSON object";
                return false;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
                values[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.Null => "",
                    _ => member.Value.GetRawText(),
                };
            return true;
        }
        catch (JsonException e)
        {
            error = "the document is not JSON: " + e.Message;
            return false;
        }
    }

    private Dictionary<string, string>? ReadKept(string fileName, out DateTime fetchedAtUtc)
    {
        fetchedAtUtc = default;
        var path = Path.Combine(_folder, fileName);
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            fetchedAtUtc = root.GetProperty("fetchedAtUtc").GetDateTime();
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in root.GetProperty("values").EnumerateObject())
                values[member.Name] = member.Value.GetString() ?? "";
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            var moved = AtomicFile.TryMoveAside(path);
            _report?.Invoke($"{fileName} is damaged ({e.Message}); moved aside to {Path.GetFileName(moved)}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report?.Invoke($"{fileName} could not be read: {e.Message}");
            return null;
        }
    }

    private void Keep(string fileName, Dictionary<string, string> values, DateTime fetchedAtUtc)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("fetchedAtUtc", fetchedAtUtc);
                w.WriteStartObject("values");
                foreach (var (key, value) in values) w.WriteString(key, value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(Path.Combine(_folder, fileName), buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report?.Invoke($"{fileName} could not be written: {e.Message}");
        }
    }

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    private sealed class SchedulerDispatcher(ISdkScheduler scheduler) : IMainThreadDispatcher
    {
        public void Post(Action action) => scheduler.Post(action);
    }
}
