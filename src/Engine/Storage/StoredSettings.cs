using System.Text.Json;
using System.Text.Json.Nodes;

namespace PicturePuzzle.Engine;

/// <summary>A problem with a stored file, reported to whoever listens (the game sends analytics).</summary>
public readonly record struct StorageFailure(string File, string Operation, string Reason);

/// <summary>
/// The small key/value store for settings toggles: integers and strings under short keys, kept
/// in one JSON file. Nothing is written until <see cref="Save"/>. A damaged file is moved aside
/// and reported, never overwritten.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string _path;

    private bool _unreadable;

    public StoredSettings(string path, Action<StorageFailure>? onFailure = null)
    {
        _path = path;
        if (onFailure != null) Failed += onFailure;
        Read();
    }

    public const string FileName = "settings.json";

    public event Action<StorageFailure>? Failed;

    public string Path => _path;
    /// <summary>Set when the file was damaged at opening; the store then started empty.</summary>
    public string? MovedAsideTo { get; private set; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
    }

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
    }

    /// <summary>Writes the store atomically; false (and a report) when the disk refuses.</summary>
    public bool Save()
    {
        var root = new JsonObject();
        var ints = new JsonObject();
        foreach (var (k, v) in _ints) ints[k] = v;
        var strings = new JsonObject();
        foreach (var (k, v) in _strings) strings[k] = v;
        root["ints"] = ints;
        root["strings"] = strings;
        if (_unreadable && File.Exists(_path))
        {
            // The old file could not be read; keep it rather than replace it.
            MovedAsideTo = AtomicFile.TryMoveAside(_path);
            if (MovedAsideTo == null)
            {
                Report("save", "the unreadable file is in the way");
                return false;
            }
        }
        _unreadable = false;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            AtomicFile.WriteAllText(_path, root.ToJsonString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report("save", e.Message);
            return false;
        }
    }

    private void Read()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject ?? throw new JsonException("not an object");
            if (root["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) _ints[k] = v!.GetValue<int>();
            if (root["strings"] is JsonObject strings)
                foreach (var (k, v) in strings) _strings[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            _ints.Clear();
            _strings.Clear();
            MovedAsideTo = AtomicFile.TryMoveAside(_path);
            Report("read", "damaged (" + e.Message + "), moved to " + (MovedAsideTo ?? "nowhere"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadable = true;
            Report("read", e.Message);
        }
    }

    private void Report(string operation, string reason)
    {
        Log.Error("StoredSettings", $"{operation} {_path}: {reason}");
        Failed?.Invoke(new StorageFailure(System.IO.Path.GetFileName(_path), operation, reason));
    }
}
