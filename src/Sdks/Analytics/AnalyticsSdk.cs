using System.Text.Json;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>
/// Stand-in of the analytics SDK: every call becomes one JSON line in "analytics.jsonl" in the
/// persistent folder. Nothing leaves the machine and the application key is never written out.
/// </summary>
public sealed class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    public const string DeviceIdFileName = "device_id";
    public const string UserIdFileName = "analytics_user_id";

    private readonly string _folder;
    private readonly Func<DateTime> _utcNow;
    private readonly JsonLinesFile _file;

    public AnalyticsSdk(string persistentFolder, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentFolder);
        _folder = persistentFolder;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _file = new JsonLinesFile(persistentFolder, FileName, _utcNow);
    }

    public bool IsInitialized { get; private set; }
    public int FailedWrites => _file.FailedWrites;

    /// <summary>Starts the SDK; a key that is not in UUID form is refused and the SDK stays off.</summary>
    public bool Initialize(string applicationKey, bool trackingEnabled, Action? onInitialized) =>
        Initialize(applicationKey, trackingEnabled, onInitialized, null, null, null);

    /// <summary>
    /// Starts the SDK with A/B tests: after the start it asks <paramref name="source"/> for the
    /// player's group, waiting at most the values' group-definition wait, and tells the listener.
    /// </summary>
    public bool Initialize(string applicationKey, bool trackingEnabled, Action? onInitialized,
        AbTestValues? abValues, IAbTestListener? listener, AbTestSource? source)
    {
        if (IsInitialized) return true;
        if (!Guid.TryParseExact(applicationKey ?? "", "D", out _))
        {
            Write("init_failed", w => w.WriteString("reason", "application key is not a UUID"));
            return false;
        }
        IsInitialized = true;
        Write("init", w => w.WriteBoolean("tracking", trackingEnabled));
        onInitialized?.Invoke();
        if (abValues != null && listener != null && source != null)
        {
            var wait = abValues.GroupDefinitionWaitSec > 0 ? abValues.GroupDefinitionWaitSec : 10;
            source.Request(TimeSpan.FromSeconds(wait), (group, note) => DeliverGroup(abValues, listener, group, note));
        }
        return true;
    }

    /// <summary>Reports this SDK's own numeric user id, the same in every run on this machine.</summary>
    public void SetIdentifiersListener(Action<long> onUserId) => onUserId(GetUserId());

    /// <summary>A positive 64-bit id made once and kept in the persistent folder.</summary>
    public long GetUserId()
    {
        var text = KeptId(UserIdFileName,
            t => long.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0,
            () =>
            {
                long n;
                do n = BitConverter.ToInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) & long.MaxValue;
                while (n == 0);
                return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            });
        return long.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }

    private void DeliverGroup(AbTestValues values, IAbTestListener listener, AbGroupAnswer group, string note)
    {
        Write("abtest", w => w.WriteString("note", note));
        if (group.Error != null)
        {
            listener.OnChanged(AbChangeResult.Failure, group.Error);
            return;
        }
        if (group.Values == null) return;
        values.Receive(group.Values);
        listener.OnReceived(AbChangeResult.Success);
        listener.OnPrepareToChange();
        listener.OnChanged(AbChangeResult.Success, null);
    }

    public void CustomEvent(string name, IEnumerable<KeyValuePair<string, object?>>? parameters) =>
        Write("event", w =>
        {
            w.WriteString("name", name);
            SdkValue.WriteObject(w, "params", parameters);
        });

    public void SetUserData(string key, object? value) =>
        Write("user_data", w =>
        {
            w.WriteString("key", key);
            SdkValue.Write(w, "value", value);
        });

    public void CurrentLevel(int level) => Write("current_level", w => w.WriteNumber("level", level));

    public void LevelUp(int level, IReadOnlyDictionary<string, long> resources) =>
        Write("level_up", w =>
        {
            w.WriteNumber("level", level);
            WriteLongs(w, "resources", resources);
        });

    public void CurrentBalance(IReadOnlyDictionary<string, long> balance) =>
        Write("current_balance", w => WriteLongs(w, "balance", balance));

    public void CurrencyAccrual(string currency, int amount, string source, string accrualType) =>
        Write("currency_accrual", w =>
        {
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("source", source);
            w.WriteString("type", accrualType);
        });

    public void Tutorial(int step) => Write("tutorial", w => w.WriteNumber("step", step));

    public void StartProgression(string name, int difficulty, string? source) =>
        Write("progression_start", w =>
        {
            w.WriteString("name", name);
            w.WriteNumber("difficulty", difficulty);
            if (source != null) w.WriteString("source", source);
        });

    public void FinishProgression(string name, int duration, bool success,
        IReadOnlyDictionary<string, long> spent, IReadOnlyDictionary<string, long> earned) =>
        Write("progression_finish", w =>
        {
            w.WriteString("name", name);
            w.WriteNumber("duration", duration);
            w.WriteBoolean("success", success);
            WriteLongs(w, "spent", spent);
            WriteLongs(w, "earned", earned);
        });

    /// <summary>The stand-in writes every line at once, so there is never anything buffered.</summary>
    public void SendBufferedEvents() => Write("flush", _ => { });

    /// <summary>
    /// The device id: a random id made once and kept in the persistent folder. A damaged id file is
    /// kept aside and a new id made.
    /// </summary>
    public string GetDeviceId() =>
        KeptId(DeviceIdFileName, t => Guid.TryParseExact(t, "N", out _), () => Guid.NewGuid().ToString("N"));

    private string KeptId(string fileName, Func<string, bool> isValid, Func<string> make)
    {
        var path = Path.Combine(_folder, fileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (isValid(text)) return text;
                AtomicFile.MoveAside(path, _utcNow());
            }
            var id = make();
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a writable folder the id lives for this run only.
            return make();
        }
    }

    public string[] ReadLines() => _file.ReadAllLines();

    private void Write(string kind, Action<Utf8JsonWriter> members) =>
        _file.Append(kind, members);

    private static void WriteLongs(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, long> values)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in values) w.WriteNumber(key, value);
        w.WriteEndObject();
    }
}
