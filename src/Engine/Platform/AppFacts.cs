using System.Globalization;

namespace PicturePuzzle.Engine;

/// <summary>
/// Facts about the app and the device. Nothing here reads environment variables or the command
/// line: tests hand their own persistent folder in.
/// </summary>
public sealed class AppFacts
{
    private const string DeviceIdFile = "device_id";
    private string? _deviceId;

    public AppFacts(string? persistentDataPath = null, string appVersion = "1.0.0", bool isDevelopmentBuild = false,
        CultureInfo? culture = null)
    {
        this.PersistentDataPath = Path.GetFullPath(persistentDataPath ?? DefaultPersistentPath());
        this.AppVersion = appVersion;
        this.IsDevelopmentBuild = isDevelopmentBuild;
        this.Culture = culture ?? CultureInfo.CurrentCulture;
        Persistent = new PersistentFolder(this.PersistentDataPath);
    }

    public static string DefaultPersistentPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "PicturePuzzle");

    public string PersistentDataPath { get; }
    public PersistentFolder Persistent { get; }
    public string AppVersion { get; }
    public bool IsDevelopmentBuild { get; }
    public CultureInfo Culture { get; }
    /// <summary>Set by the loop from its renderer.</summary>
    public int MaxTextureSize { get; internal set; } = 4096;

    /// <summary>A random id made on first use and kept in the persistent folder.</summary>
    public string DeviceId
    {
        get
        {
            if (_deviceId != null) return _deviceId;
            var read = Persistent.ReadText(DeviceIdFile);
            var stored = read.Ok ? read.Text!.Trim() : "";
            if (stored.Length >= 16 && stored.All(char.IsAsciiHexDigit))
                return _deviceId = stored;
            _deviceId = Guid.NewGuid().ToString("N");
            if (read.Ok && Persistent.GetFilePath(DeviceIdFile) is { } damaged)
            {
                // Keep a damaged id file for inspection rather than overwrite it.
                if (AtomicFile.TryMoveAside(damaged) == null)
                {
                    Log.Warning("AppFacts", "device id file damaged and stuck; this run uses a fresh id");
                    return _deviceId;
                }
            }
            if (read.Status == FileStatus.Failed)
                Log.Warning("AppFacts", "device id unreadable; this run uses a fresh one");
            else
                Persistent.WriteText(DeviceIdFile, _deviceId);
            return _deviceId;
        }
    }
}
