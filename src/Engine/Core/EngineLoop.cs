using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.Engine;

/// <summary>
/// Owns the scene and every per-frame service, and runs a frame: poll input, updates, fixed ticks
/// at 50 Hz from accumulated time, tweens and timers, render. Each frame runs inside a barrier:
/// an exception is logged, raised through <see cref="ExceptionRaised"/> and the next frame runs.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    private const int MaxFixedStepsPerFrame = 10;

    private readonly IClock _clock;
    private double _fixedAccumulator;
    private bool _focused = true;
    private bool _paused;
    private bool _exceptionNesting;
    private bool _exited;

    public EngineLoop(IRenderer renderer, IInputSource input, IAudioDevice audio, AppFacts facts, IWindow? window = null,
        IClock? clock = null)
    {
        this.Renderer = renderer;
        this.Window = window;
        this.Facts = facts;
        _clock = clock ?? new SystemClock();
        facts.MaxTextureSize = renderer.MaxTextureSize;
        Time = new GameTime(_clock);
        Scene = new Scene(this);
        Tweens = new TweenManager(ReportException);
        Timers = new Timers(ReportException);
        Dispatcher = new MainThreadDispatcher(ReportException);
        Resources = new Resources(new ResourceContext(renderer, audio), () => Time.FrameCount, ReportException);
        Camera = new Camera(renderer);
        this.Input = new Input(input, this);
        this.Audio = new Audio(audio, Resources);
        Clipboard = new Clipboard(window);
        Toast = new Toast();
        CanvasRenderer = new CanvasRenderer(this);
        Current = this;
    }

    /// <summary>The loop that static helpers (<see cref="Tween"/>, <see cref="GameObject.Instantiate(GameObject, RectTransform?, bool)"/>) use.</summary>
    public static EngineLoop? Current { get; private set; }

    public IRenderer Renderer { get; }
    public IWindow? Window { get; }
    public AppFacts Facts { get; }
    public GameTime Time { get; }
    public Scene Scene { get; }
    public TweenManager Tweens { get; }
    public Timers Timers { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public Resources Resources { get; }
    public Camera Camera { get; }
    public Input Input { get; }
    public Audio Audio { get; }
    public Clipboard Clipboard { get; }
    public Toast Toast { get; }
    public CanvasRenderer CanvasRenderer { get; }
    public PersistentFolder Persistent => Facts.Persistent;

    /// <summary>When false (the game's choice at start-up), frames do nothing while the app is in the background.</summary>
    public bool RunInBackground { get; set; } = true;
    public Color ClearColor { get; set; } = Color.FromBytes(0xF7, 0xF3, 0xEC);

    /// <summary>
    /// When true (the default) a frame is drawn only when its draws differ from the frame last presented.
    /// When false, a frame still presents (the window keeps handling its events) but draws nothing;
    /// <see cref="Redraw"/> draws the state of the moment. For runs that look only now and then.
    /// </summary>
    public bool DrawFrames { get; set; } = true;
    public bool IsPaused => _paused;

    /// <summary>An exception caught by the frame barrier (or a guarded callback); the game reports it to analytics.</summary>
    public event Action<Exception>? ExceptionRaised;
    /// <summary>Raised at the end of every frame, a paused one included (the hang watchdog listens).</summary>
    public event Action? FrameFinished;
    /// <summary>True when the app goes to the background, false when it comes back.</summary>
    public event Action<bool>? PauseChanged;
    public event Action<bool>? FocusChanged;

    private StoredSettings? _settings;

    /// <summary>The stored-settings store, opened on first use from the persistent folder.</summary>
    public StoredSettings Settings => _settings ??= new StoredSettings(
        Path.Combine(Facts.PersistentDataPath, StoredSettings.FileName),
        f => ReportException(new IOException("[StoredSettings] " + f.Operation + " " + f.File + ": " + f.Reason)));

    public void MakeCurrent() => Current = this;

    public int TargetFrameRate
    {
        get;
        set
        {
            field = value;
            Window?.SetTargetFps(value);
        }
    } = 60;

    public void RunFrame()
    {
        try
        {
            PollWindow();
            if (_paused && !RunInBackground)
            {
                Time.Resync();
                return;
            }
            Time.BeginFrame();
            Input.Poll();
            Dispatcher.Drain();
            Resources.CompleteDue();
            Scene.RunUpdate();

            _fixedAccumulator += Time.DeltaTime;
            var steps = 0;
            while (_fixedAccumulator >= GameTime.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= GameTime.FixedDeltaTime;
                steps++;
                Scene.RunFixedUpdate();
                Timers.StepFixed();
            }
            if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;

            Tweens.Step(Time.DeltaTime, Time.UnscaledDeltaTime);
            Timers.StepFrame(Time.DeltaTime, Time.UnscaledDeltaTime);
            Toast.Step(Time.UnscaledDeltaTime);
            Scene.EndFrame();
            // A minimised window shows nothing, so nothing is drawn; the host still handles its events.
            if (_paused) CanvasRenderer.Invalidate();
            else if (DrawFrames) CanvasRenderer.Render();
            else CanvasRenderer.PresentBlank();
        }
        catch (Exception e)
        {
            ReportException(e);
            try { Scene.EndFrame(); }
            catch (Exception inner) { Log.Error("Loop", inner.ToString()); }
        }
        FrameFinished?.Invoke();
    }

    /// <summary>Draws and presents the scene as it stands, without running a frame.</summary>
    public void Redraw() => CanvasRenderer.Render(force: true);

    public void ReportException(Exception e)
    {
        Log.Error("Loop", e.ToString());
        if (_exceptionNesting) return;
        _exceptionNesting = true;
        try { ExceptionRaised?.Invoke(e); }
        catch (Exception inner) { Log.Error("Loop", $"exception handler failed: {inner.Message}"); }
        finally { _exceptionNesting = false; }
    }

    /// <summary>Opens an http or https link in the browser; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!WebUrl.TryParse(url, out var uri))
        {
            Log.Warning("Application", $"refused to open a link that is not http or https: {url}");
            return false;
        }
        if (Window == null) return false;
        Window.OpenUrl(uri.AbsoluteUri);
        return true;
    }

    /// <summary>
    /// Sends the app to the background. On the desktop that ends the game: the host sees
    /// <see cref="QuitRequested"/>, leaves its loop and runs <see cref="Exit"/> (minimising is not
    /// what "Press again to quit" promises).
    /// </summary>
    public void SendToBackground() => QuitRequested = true;

    /// <summary>The game asked to end; the host closes after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once by <see cref="Exit"/>, after the game saved: the place for other work at exit.</summary>
    public event Action? Exiting;

    /// <summary>
    /// The work of ending the app, once, before the window closes: the same going-to-background work
    /// a trip to the background does (unless the app is already there), then behaviours save what is
    /// pending, then the <see cref="Exiting"/> handlers, then the stored settings are written. A failing
    /// step is reported and the next still runs.
    /// </summary>
    public void Exit()
    {
        if (_exited) return;
        _exited = true;
        if (!_paused)
        {
            _paused = true;
            Scene.BroadcastPause(true);
            Guard(() => PauseChanged?.Invoke(true));
        }
        Scene.BroadcastQuit();
        if (Exiting != null)
            foreach (var handler in Exiting.GetInvocationList())
                Guard((Action)handler);
        if (_settings != null) Guard(() => _settings.Save());
    }

    private void Guard(Action step)
    {
        try { step(); }
        catch (Exception e) { ReportException(e); }
    }

    private void PollWindow()
    {
        if (Window == null) return;
        if (Window.TakeRedrawRequest()) CanvasRenderer.Invalidate();
        var paused = Window.IsMinimized;
        if (paused != _paused)
        {
            _paused = paused;
            CanvasRenderer.Invalidate();
            Scene.BroadcastPause(paused);
            PauseChanged?.Invoke(paused);
        }
        var focused = Window.IsFocused;
        if (focused != _focused)
        {
            _focused = focused;
            CanvasRenderer.Invalidate();
            Scene.BroadcastFocus(focused);
            FocusChanged?.Invoke(focused);
        }
    }

    public void Dispose()
    {
        Scene.DestroyAll();
        Tweens.KillAll();
        if (Current == this) Current = null;
    }
}
