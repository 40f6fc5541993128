/// <summary>Settings of one <see cref="Vorpa"/> store.</summary>
public sealed class VorpaConfig
{
    public const string DEFAULT_SAVE_FILE_NAME = "progress.json";
    public const string DEFAULT_BACKUP_NAME = "backup.json";

    public string SaveFileName = DEFAULT_SAVE_FILE_NAME;
    public string SaveBackupName = DEFAULT_BACKUP_NAME;
    public bool AutoSaveData = true;

    /// <summary>Kept for the settings' shape; files are always plain text (no scrambler is shipped).</summary>
    public bool ScrambleSaveData = true;

    /// <summary>A deployment setting; there is no built-in secret.</summary>
    public string EncryptionSecret = "";

    public string? SaveFilePath;
    public string? SaveBackupPath;
    public Action? OnRestoreFromBackUp;
    public Action? OnDataLost;

    /// <summary>Called when a damaged file was moved aside: (file name, new file name, reason).</summary>
    public Action<string, string, string>? OnFileMovedAside;

    public string GetSaveFilePath() => string.IsNullOrEmpty(SaveFilePath) ? GameHost.Current.PersistentDataPath : SaveFilePath;
    public string GetBackupPath() => string.IsNullOrEmpty(SaveBackupPath) ? GameHost.Current.PersistentDataPath : SaveBackupPath;
}
