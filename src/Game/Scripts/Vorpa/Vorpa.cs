using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// A key/value store kept in one JSON file, read once when opened and written back whole. Every
/// write goes through a temporary file and a rename, and the previous good file becomes the backup
/// first, so the backup the reader falls back to always exists. A file that cannot be parsed is
/// moved aside, never written over.
/// </summary>
public sealed class Vorpa
{
    private const string NoSettingsMessage =
        "Error, you must call Vorpa.Start(VorpaConfig config) before trying to get or set saved data.";

    private static readonly JsonSerializerOptions _compact = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static readonly JsonSerializerOptions _pretty = new(_compact) { WriteIndented = true };

    private VorpaFileModel? _model;

    // The text of the save file as last read or written; it becomes the backup before the next write.
    private string? _lastGoodText;

    public Vorpa(VorpaConfig config)
    {
        Config = config ?? throw new VorpaInitException(NoSettingsMessage);
        _model = Open();
    }

    private Vorpa(VorpaConfig config, bool writeBlocked)
    {
        Config = config;
        _model = new VorpaFileModel();
        IsWriteBlocked = writeBlocked;
    }

    public VorpaConfig? Config { get; }

    /// <summary>
    /// True for a store whose file exists but could not be read: it runs in memory and leaves both
    /// files as they are, so whatever they hold survives this run.
    /// </summary>
    public bool IsWriteBlocked { get; }

    /// <summary>
    /// A store that never writes, for a save file that exists but could not be read: it starts from
    /// the backup when that parses, else empty.
    /// </summary>
    public static Vorpa InMemoryOnly(VorpaConfig config)
    {
        var store = new Vorpa(config, true);
        try
        {
            var backup = store.GetBackupFilePath();
            if (File.Exists(backup) && TryParse(File.ReadAllText(backup), out var model, out _))
                store._model = model;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Vorpa could not read the backup either: " + e.Message);
        }
        return store;
    }

    public string GetSaveFilePath() => Path.Combine(Settings.GetSaveFilePath(), Settings.SaveFileName);
    public string GetBackupFilePath() => Path.Combine(Settings.GetBackupPath(), Settings.SaveBackupName);

    public string? GetString(string key, string? defaultValue) => Model.GetValueForKey(key, defaultValue);
    public int GetInt(string key, int defaultValue) => Model.GetValueForKey(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => Model.GetValueForKey(key, defaultValue);
    public bool GetBool(string key, bool defaultValue) => Model.GetValueForKey(key, defaultValue);

    public void SetString(string key, string value) => Changed(() => Model.UpdateOrAddData(key, value));
    public void SetInt(string key, int value) => Changed(() => Model.UpdateOrAddData(key, value));
    public void SetFloat(string key, float value) => Changed(() => Model.UpdateOrAddData(key, value));
    public void SetBool(string key, bool value) => Changed(() => Model.UpdateOrAddData(key, value));

    public bool HasKey(string key) => HasKeyForString(key) || HasKeyForInt(key) || HasKeyForFloat(key) || HasKeyForBool(key);
    public bool HasKeyForString(string key) => Model.HasString(key);
    public bool HasKeyForInt(string key) => Model.HasInt(key);
    public bool HasKeyForFloat(string key) => Model.HasFloat(key);
    public bool HasKeyForBool(string key) => Model.HasBool(key);

    public void DeleteKey(string key) => Changed(() =>
    {
        Model.DeleteString(key);
        Model.DeleteInt(key);
        Model.DeleteFloat(key);
        Model.DeleteBool(key);
    });

    public void DeleteString(string key) => Changed(() => Model.DeleteString(key));
    public void DeleteInt(string key) => Changed(() => Model.DeleteInt(key));
    public void DeleteFloat(string key) => Changed(() => Model.DeleteFloat(key));
    public void DeleteBool(string key) => Changed(() => Model.DeleteBool(key));

    public void DeleteAll()
    {
        _ = Settings;
        var empty = new VorpaFileModel();
        WriteToSaveFile(Serialize(empty, _compact));
        _model = empty;
    }

    public void Save() => WriteToSaveFile(Serialize(Model, _compact));

    public void SaveBackup()
    {
        var text = Serialize(Model, _pretty);
        if (IsWriteBlocked) return;
        try
        {
            AtomicFile.WriteAllText(GetBackupFilePath(), text, createFolder: true);
        }
        catch (IOException e)
        {
            Log.Error("Vorpa Error saving backup file: " + e.Message);
        }
    }

    public string GetSaveFileAsJson()
    {
        if (!File.Exists(GetSaveFilePath()))
            WriteToSaveFile(Serialize(new VorpaFileModel(), _compact));
        return Serialize(Model, _compact);
    }

    public void OverwriteLocalSaveFile(string data)
    {
        WriteToSaveFile(data);
        _model = null;
        _model = Open();
    }

    private VorpaConfig Settings => Config ?? throw new VorpaInitException(NoSettingsMessage);

    private VorpaFileModel Model
    {
        get
        {
            _ = Settings;
            return _model ??= Open();
        }
    }

    private void Changed(Action change)
    {
        change();
        if (Settings.AutoSaveData) Save();
    }

    private VorpaFileModel Open()
    {
        if (_model != null) return _model;
        var path = GetSaveFilePath();
        // A folder where a file belongs would fail every write; it goes aside like a damaged file.
        if (Directory.Exists(path)) MoveAside(path, Settings.SaveFileName, "folder in its place", "not_a_file");
        var backup = GetBackupFilePath();
        if (Directory.Exists(backup)) MoveAside(backup, Settings.SaveBackupName, "folder in its place", "not_a_file");
        if (!File.Exists(path)) return TryRepair();

        // Errors other than a bad text (a file that cannot be opened at all) reach the caller.
        var text = File.ReadAllText(path);
        Log.Info("saveFileText" + text);
        if (string.IsNullOrWhiteSpace(text)) return TryRepair();
        if (TryParse(text, out var model, out var error))
        {
            _lastGoodText = text;
            return model;
        }
        MoveAside(path, Settings.SaveFileName, error, "json_error");
        return TryRepair();
    }

    private VorpaFileModel TryRepair()
    {
        var backup = GetBackupFilePath();
        if (File.Exists(backup))
        {
            var text = File.ReadAllText(backup);
            if (TryParse(text, out var model, out var error))
            {
                _model = model;
                _lastGoodText = Serialize(model, _compact);
                Settings.OnRestoreFromBackUp?.Invoke();
                return model;
            }

            Log.Error("Vorpa Error loading save file: " + error);
            if (!string.IsNullOrWhiteSpace(text)) MoveAside(backup, Settings.SaveBackupName, error, "json_error");
            if (Settings.OnDataLost != null)
            {
                Settings.OnDataLost();
                return new VorpaFileModel();
            }
        }

        // No file yet: a folder that cannot be written now still gives a store, and the next save tries again.
        var empty = new VorpaFileModel();
        try
        {
            WriteToSaveFile(Serialize(empty, _compact));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Vorpa could not write a new save file: " + e.Message);
        }
        _model = empty;
        return empty;
    }

    private void WriteToSaveFile(string text)
    {
        Log.Info("WriteToSaveFile " + text);
        if (IsWriteBlocked)
            throw new IOException(Settings.SaveFileName + " could not be read at start; it is left as it is for this run.");

        // The backup is always one good save behind; a save that changes nothing keeps it so.
        if (_lastGoodText != null && _lastGoodText != text && TryParse(_lastGoodText, out var previous, out _))
        {
            try
            {
                AtomicFile.WriteAllText(GetBackupFilePath(), Serialize(previous, _pretty), createFolder: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Vorpa Error saving backup file: " + e.Message);
            }
        }

        AtomicFile.WriteAllText(GetSaveFilePath(), text, createFolder: true);
        _lastGoodText = text;
    }

    private void MoveAside(string path, string fileName, string reason, string reasonCode)
    {
        try
        {
            var aside = AtomicFile.MoveAside(path, GameHost.Current.UtcNow);
            Log.Warning($"Vorpa moved the damaged {fileName} aside to {Path.GetFileName(aside)}: {reason}");
            Settings.OnFileMovedAside?.Invoke(fileName, Path.GetFileName(aside), reasonCode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept where it is; the store then runs from the backup or fresh, and a later write
            // still goes through a temporary file.
            Log.Error($"Vorpa could not move the damaged {fileName} aside: {e.Message}");
        }
    }

    private static bool TryParse(string text, out VorpaFileModel model, out string error)
    {
        try
        {
            var parsed = JsonSerializer.Deserialize<VorpaFileModel>(text, _compact);
            if (parsed == null)
            {
                model = null!;
                error = "the file holds no model";
                return false;
            }
            parsed.Normalize();
            model = parsed;
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            model = null!;
            error = e.Message;
            return false;
        }
    }

    private static string Serialize(VorpaFileModel model, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(model, options);

    private static class Log
    {
        public static void Info(string message) => GameHost.Current.Log("[Vorpa] " + message);
        public static void Warning(string message) => GameHost.Current.LogWarning("[Vorpa] " + message);
        public static void Error(string message) => GameHost.Current.LogError("[Vorpa] " + message);
    }

    public sealed class VorpaInitException(string message) : Exception(message);
}
