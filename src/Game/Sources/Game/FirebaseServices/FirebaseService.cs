using PicturePuzzle.Sdks;

/// <summary>
/// Runs the cloud SDK's dependency check once at start-up. The check answers on a worker thread,
/// which only publishes the outcome; the main thread polls the flags and reports a failure.
/// </summary>
public static class FirebaseService
{
    /// <summary>A check that has not answered by then counts as failed, so start-up never waits for ever.</summary>
    public const double CheckTimeoutSec = 10;

    private const int Unchecked = 0, Checking = 1, Ready = 2, Failed = 3;

    private static int _state;
    private static CloudSdk? _sdk;
    private static CloudApp? _app;
    private static string? _error;

    /// <summary>The dependencies are available and the default app is taken.</summary>
    public static bool IsInitialized => Volatile.Read(ref _state) == Ready;

    /// <summary>The check has answered, either way, or timed out; start-up may go on without the cloud once this is true.</summary>
    public static bool IsCheckFinished => Volatile.Read(ref _state) is Ready or Failed;

    /// <summary>Why the check failed; null while it has not.</summary>
    public static string? Error => Volatile.Read(ref _error);

    public static CloudApp? DefaultApp => Volatile.Read(ref _app);

    /// <summary>The cloud SDK; made on first use.</summary>
    public static CloudSdk Sdk
    {
        get
        {
            var sdk = Volatile.Read(ref _sdk);
            if (sdk != null) return sdk;
            var host = GameHost.Current;
            var made = new CloudSdk(host.PersistentDataPath, host.Scheduler, r => host.LogError("[Cloud] " + r), () => host.UtcNow);
            return Interlocked.CompareExchange(ref _sdk, made, null) ?? made;
        }
    }

    public static void Init()
    {
        if (Interlocked.CompareExchange(ref _state, Checking, Unchecked) != Unchecked) return;
        var host = GameHost.Current;
        var scheduler = host.Scheduler;
        var sdk = Sdk;
        sdk.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                Volatile.Write(ref _app, sdk.DefaultInstance);
                Interlocked.CompareExchange(ref _state, Ready, Checking);
                return;
            }
            Fail(string.Format("Could not resolve all Firebase dependencies: {0}", status), scheduler);
        }, TaskScheduler.Default);
        scheduler.After(CheckTimeoutSec, () =>
        {
            if (Volatile.Read(ref _state) == Checking)
                Fail($"Could not resolve all Firebase dependencies: no answer within {CheckTimeoutSec} s", scheduler);
        });
    }

    /// <summary>Forgets the run's state, as a new launch would; tests start from here.</summary>
    internal static void Reset()
    {
        Volatile.Write(ref _state, Unchecked);
        Volatile.Write(ref _sdk, null);
        Volatile.Write(ref _app, null);
        Volatile.Write(ref _error, null);
    }

    // Any thread: the first outcome wins; the log line and the event go out on the main thread.
    private static void Fail(string message, ISdkScheduler scheduler)
    {
        if (Interlocked.CompareExchange(ref _state, Failed, Checking) != Checking) return;
        Volatile.Write(ref _error, message);
        scheduler.Post(() =>
        {
            GameHost.Current.LogError(message);
            AnalyticService.LogException("firebase_is_not_initialized");
        });
    }
}
