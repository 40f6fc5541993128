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
        this.persistentDataPath = Path.GetFullPath(persistentDataPath ?? DefaultPersistentPath());
        this.appVersion = appVersion;
        this.isDevelopmentBuild = isDevelopmentBuild;
        this.culture = culture ?? CultureInfo.CurrentCulture;
        persistent = new PersistentFolder(this.persistentDataPath);
    }

    public static string DefaultPersistentPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "PicturePuzzle");

    public string persistentDataPath { get; }
    public PersistentFolder persistent { get; }
    public string appVersion { get; }
    public bool isDevelopmentBuild { get; }
    public CultureInfo culture { get; }
    /// <summary>Set by the loop from its renderer.</summary>
    public int maxTextureSize { get; internal set; } = 4096;
    public long allocatedMemory => GC.GetTotalMemory(false);

    /// <summary>A random id made on first use and kept in the persistent folder.</summary>
    public string deviceId
    {
        get
        {
            if (_deviceId != null) return _deviceId;
            var read = persistent.ReadText(DeviceIdFile);
            var stored = read.ok ? read.text!.Trim() : "";
            if (stored.Length >= 16 && stored.All(char.IsAsciiHexDigit))
                return _deviceId = stored;
            _deviceId = Guid.NewGuid().ToString("N");
            if (read.ok && persistent.GetFilePath(DeviceIdFile) is { } damaged)
            {
                // Keep a damaged id file for inspection rather than overwrite it.
                if (AtomicFile.TryMoveAside(damaged) == null)
                {
                    Log.Warning("AppFacts", "device id file damaged and stuck; this run uses a fresh id");
                    return _deviceId;
                }
            }
            if (read.status == FileStatus.Failed)
                Log.Warning("AppFacts", "device id unreadable; this run uses a fresh one");
            else
                persistent.WriteText(DeviceIdFile, _deviceId);
            return _deviceId;
        }
    }
}
