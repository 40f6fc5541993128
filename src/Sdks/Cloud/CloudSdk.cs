using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>"cloud_settings.json": how the cloud stand-in's dependency check and token request behave.</summary>
public sealed class CloudSettings
{
    public const string FileName = "cloud_settings.json";

    /// <summary>Seconds until the dependency check answers.</summary>
    public double DependencyLatencySec { get; set; } = 0.3;

    /// <summary>What the check answers; anything but Available is a failed check.</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    public double TokenLatencySec { get; set; } = 0.2;
}

/// <summary>The cloud SDK's default app, handed out once the dependencies are available.</summary>
public sealed record CloudApp(string Name);

/// <summary>
/// Stand-in of the cloud SDK: the dependency check, the installation token and the crash
/// reporter's custom keys. The check and the token complete off the main thread, as the real
/// ones do, after the latencies in "cloud_settings.json". The token is never logged.
/// </summary>
public sealed class CloudSdk
{
    public const string InstallationFileName = "cloud_installation";

    private readonly string _folder;
    private readonly ISdkScheduler _scheduler;
    private readonly Action<string>? _report;
    private CloudApp? _app;

    public CloudSdk(string persistentFolder, ISdkScheduler scheduler, Action<string>? report = null, Func<DateTime>? utcNow = null)
    {
        _folder = persistentFolder;
        _scheduler = scheduler;
        _report = report;
        Settings = SdkSettingsFile.Load(persistentFolder, CloudSettings.FileName, () => new CloudSettings(), report);
        Crash = new CrashReporterSdk(persistentFolder, utcNow);
    }

    public CloudSettings Settings { get; }
    public CrashReporterSdk Crash { get; }

    /// <summary>The default app; null until a check answered Available.</summary>
    public CloudApp? DefaultInstance => Volatile.Read(ref _app);

    /// <summary>Completes on a worker thread with the configured status after the configured latency.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var done = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        var status = Settings.DependencyStatus;
        _scheduler.After(Settings.DependencyLatencySec, () =>
        {
            if (status == DependencyStatus.Available) Volatile.Write(ref _app, new CloudApp("[DEFAULT]"));
            done.TrySetResult(status);
        });
        return done.Task;
    }

    /// <summary>
    /// The installation token: a random id made once and kept in the persistent folder. A forced
    /// refresh asks again but the installation, and so the token, stays. Faults when the folder
    /// cannot keep it.
    /// </summary>
    public Task<string> GetTokenAsync(bool forceRefresh)
    {
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _scheduler.After(Settings.TokenLatencySec, () =>
        {
            try
            {
                done.TrySetResult(ReadOrMakeInstallation());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _report?.Invoke("installation token could not be kept: " + e.Message);
                done.TrySetException(e);
            }
        });
        return done.Task;
    }

    private string ReadOrMakeInstallation()
    {
        var path = Path.Combine(_folder, InstallationFileName);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (Guid.TryParseExact(text, "N", out _)) return text;
            // A damaged id is kept for inspection; a new installation starts.
            AtomicFile.TryMoveAside(path);
            _report?.Invoke(InstallationFileName + " was damaged and moved aside");
        }
        var id = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(_folder);
        AtomicFile.WriteAllText(path, id);
        return id;
    }
}
