using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

/// <summary>The per-level file: the twelve saved fields of a classic descriptor, as compact JSON.</summary>
internal sealed class LevelFileRecord
{
    public bool isCompleted { get; set; }
    public int number { get; set; }
    public string? tag { get; set; }
    public int startedCount { get; set; }
    public int completedCount { get; set; }
    public List<string?>? _matchedPieces { get; set; }
    public int usedHintsCount { get; set; }
    public bool? isSkipped { get; set; }
    public int? duration { get; set; }
    public int earnedHintsCount { get; set; }
    public int _difficulty { get; set; }
    public string? _bundleId { get; set; }

    // Names older files were written with; read, never written.
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? isUnlocked { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? playTimeSeconds { get; set; }

    public List<string> MatchedPieces()
    {
        var ids = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in _matchedPieces ?? new List<string?>())
            if (id != null && seen.Add(id))
                ids.Add(id);
        return ids;
    }

    public static LevelFileRecord From(ProgressService.BaseLevelDesc desc) => new()
    {
        isCompleted = desc.isCompleted,
        number = desc.number,
        tag = desc.tag,
        startedCount = desc.startedCount,
        completedCount = desc.completedCount,
        _matchedPieces = new List<string?>(desc._matchedPieces),
        usedHintsCount = desc.usedHintsCount,
        isSkipped = desc.isSkipped,
        duration = desc.duration,
        earnedHintsCount = desc.earnedHintsCount,
        _difficulty = desc._difficulty,
        _bundleId = desc._bundleId,
    };
}

/// <summary>
/// Reading and writing per-level files. A file is named by the level list, never by what it holds,
/// and a name must have the level-id form and stay inside the persistent folder.
/// </summary>
internal static class LevelFiles
{
    // Far above the pieces of any level; a file past either cap is damaged, not progress.
    public const int MaxMatchedPieces = 5000;
    public const long MaxFileBytes = 256 * 1024;

    private static readonly Regex _levelIdForm = new("^lvl_[a-z]{1,16}_[0-9]{5}$", RegexOptions.CultureInvariant);

    private static readonly JsonSerializerOptions _options = new()
    {
        // The file belongs to one level; a stray member from a newer or older build is ignored.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public static bool IsLevelId(string levelId) => _levelIdForm.IsMatch(levelId);

    public static string? PathOf(string levelId) =>
        IsLevelId(levelId) ? StoragePath.FileIn(GameHost.Current.PersistentDataPath, levelId) : null;

    public static string Serialize(ProgressService.BaseLevelDesc desc) => JsonSerializer.Serialize(LevelFileRecord.From(desc), _options);

    /// <summary>A fresh descriptor, or one restored from its file; a file that cannot be used is reported and kept aside.</summary>
    public static ProgressService.LevelDesc Load(string tag, int number)
    {
        var desc = new ProgressService.LevelDesc(tag, number);
        var fileName = ProgressService.BaseLevelDesc.GetLevelId(tag, number);
        var path = PathOf(fileName);
        if (path == null)
        {
            GameHost.Current.LogWarning("[LevelFiles] no file for a level id of an unexpected form: " + fileName);
            return desc;
        }

        // A folder where the file belongs would fail every save of the level.
        if (Directory.Exists(path))
        {
            SetAside(desc, path, fileName, "not_a_file");
            return desc;
        }

        string text;
        try
        {
            if (!File.Exists(path)) return desc;
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                SetAside(desc, path, fileName, "too_large");
                return desc;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameHost.Current.LogError($"[LevelFiles] {fileName}: {e.Message}");
            var props = new Dictionary<string, object?> { ["file_name"] = fileName };
            // The fresh descriptor will be saved under this name, so the unread file goes aside
            // first; when even that fails the level is not written this run.
            if (!TryMoveAside(path, fileName, props)) desc.IsFileWriteBlocked = true;
            AnalyticService.Log(Ev.read_file_error, props);
            return desc;
        }
        if (string.IsNullOrWhiteSpace(text)) return desc;

        LevelFileRecord? record;
        try
        {
            record = JsonSerializer.Deserialize<LevelFileRecord>(text, _options);
        }
        catch (JsonException)
        {
            record = null;
        }

        if (record == null)
        {
            SetAside(desc, path, fileName, "json_error");
            return desc;
        }
        if (record._matchedPieces is { Count: > MaxMatchedPieces })
        {
            SetAside(desc, path, fileName, "too_many_pieces");
            return desc;
        }

        if (record.number != number || record.tag != tag)
            GameHost.Current.LogWarning($"[LevelFiles] {fileName} names level {record.tag}_{record.number}; it stays level {tag}_{number}");
        desc.RestoreFrom(record);
        return desc;
    }

    private static void SetAside(ProgressService.LevelDesc desc, string path, string fileName, string reason)
    {
        GameHost.Current.LogWarning($"[LevelFiles] {fileName} cannot be used ({reason}); it is moved aside and the level starts fresh");
        var props = new Dictionary<string, object?> { ["file_name"] = fileName, ["reason"] = reason };
        if (!TryMoveAside(path, fileName, props)) desc.IsFileWriteBlocked = true;
        AnalyticService.Log(Ev.read_file_error, props);
    }

    private static bool TryMoveAside(string path, string fileName, Dictionary<string, object?> props)
    {
        try
        {
            props["moved_to"] = Path.GetFileName(AtomicFile.MoveAside(path, GameHost.Current.UtcNow));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameHost.Current.LogError($"[LevelFiles] could not move {fileName} aside: {e.Message}");
            return false;
        }
    }

    public static void Save(ProgressService.LevelDesc desc)
    {
        var levelId = desc.LevelId;
        var path = PathOf(levelId);
        if (desc.IsFileWriteBlocked)
        {
            GameHost.Current.LogError("[LevelFiles] " + levelId + " could not be read or moved aside; it is left as it is this run");
            AnalyticService.Log(Ev.write_file_error, new Dictionary<string, object?> { ["file_name"] = levelId, ["reason"] = "file_kept" });
            return;
        }
        if (path == null)
        {
            GameHost.Current.LogError("[LevelFiles] refused to write a level file named " + levelId);
            AnalyticService.Log(Ev.write_file_error, new Dictionary<string, object?> { ["file_name"] = levelId, ["reason"] = "bad_name" });
            return;
        }
        try
        {
            AtomicFile.WriteAllText(path, Serialize(desc), createFolder: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (desc.Owner != null) desc.Owner.ReportSaveFailure(levelId, e);
            else
            {
                GameHost.Current.LogError($"[LevelFiles] {levelId}: {e.Message}");
                AnalyticService.Log(Ev.write_file_error, new Dictionary<string, object?> { ["file_name"] = levelId });
            }
        }
        GameHost.Current.Log("[LevelFiles] SaveLevel");
    }
}
