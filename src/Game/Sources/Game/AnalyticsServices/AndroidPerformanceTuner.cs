using PicturePuzzle.Sdks;

/// <summary>
/// Starts the frame telemetry once the first frame has ended and feeds it every frame's time under
/// the screen on top; the telemetry uploads on its own schedule, when the game goes to the
/// background and once more when it exits.
/// Each upload is noted in the log by its request name.
/// </summary>
public sealed class AndroidPerformanceTuner : Behaviour
{
    public const string StartupScreen = "Startup";

    private readonly Dictionary<EScreenState, string> _names = new();
    private PerformanceTunerSdk? _tuner;
    private bool _firstFrameDone;
    private bool _startTried;

    public PerformanceTunerSdk? tuner => _tuner;

    /// <summary>Tests hand in their own telemetry; the game makes its own over the persistent folder.</summary>
    public Func<PerformanceTunerSdk>? create;

    protected override void Update()
    {
        if (!_firstFrameDone)
        {
            // The routine starts after the end of the first frame: this frame is not measured.
            _firstFrameDone = true;
            return;
        }
        if (!_startTried) StartTuner();
        var loop = GameObject.Scene?.Loop;
        if (loop == null || _tuner == null) return;
        _tuner.RecordFrame(CurrentScreen(), loop.Time.UnscaledDeltaTime);
    }

    // A game sent to the background may never come back to exit: what was gathered goes now.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) _tuner?.Upload("background");
    }

    protected override void OnDestroy()
    {
        _tuner?.Upload("exit");
        if (_tuner != null) _tuner.UploadLog -= OnUploadLog;
    }

    // Tried once: a telemetry that cannot start stays off, and nothing else depends on it.
    private void StartTuner()
    {
        _startTried = true;
        try
        {
            _tuner = create?.Invoke() ?? DefaultTuner();
        }
        catch (Exception e)
        {
            Log.Error($"[AndroidPerformanceTuner] the telemetry could not start: {e.Message}");
            return;
        }
        var result = _tuner.Start();
        Log.Info($"[AndroidPerformanceTuner] Tuningfork started with result code {result}");
        _tuner.UploadLog += OnUploadLog;
    }

    private static PerformanceTunerSdk DefaultTuner()
    {
        var host = GameHost.Current;
        return new PerformanceTunerSdk(host.PersistentDataPath, () => host.UtcNow);
    }

    private static void OnUploadLog(string requestName) => Log.Info($"Telemetry uploaded with request name: {requestName}");

    private string CurrentScreen()
    {
        var game = Contexts.sharedInstance.game;
        if (!game.hasServices) return StartupScreen;
        var screen = game.services.value.ScreenService.GetCurrentScreen();
        if (screen is not { hasScreen: true }) return StartupScreen;
        var state = screen.screen.screen;
        if (!_names.TryGetValue(state, out var name)) _names[state] = name = state.ToString();
        return name;
    }
}
