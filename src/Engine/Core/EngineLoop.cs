using PicturePuzzle.Engine.Net;

namespace PicturePuzzle.Engine;

/// <summary>
/// Owns the scene and every per-frame service, and runs a frame: poll input, updates, fixed ticks
/// at 50 Hz from accumulated time, tweens and timers, render. Each frame runs inside a barrier:
/// an exception is logged, raised through <see cref="exceptionRaised"/> and the next frame runs.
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
        this.renderer = renderer;
        this.window = window;
        this.facts = facts;
        _clock = clock ?? new SystemClock();
        facts.maxTextureSize = renderer.maxTextureSize;
        time = new GameTime(_clock);
        scene = new Scene(this);
        tweens = new TweenManager(ReportException);
        timers = new Timers(ReportException);
        dispatcher = new MainThreadDispatcher(ReportException);
        resources = new Resources(new ResourceContext(renderer, audio), () => time.frameCount, ReportException);
        camera = new Camera(renderer);
        this.input = new Input(input, this);
        this.audio = new Audio(audio, resources);
        clipboard = new Clipboard(window);
        toast = new Toast();
        canvasRenderer = new CanvasRenderer(this);
        current = this;
    }

    /// <summary>The loop that static helpers (<see cref="Tween"/>, <see cref="GameObject.Instantiate(GameObject, RectTransform?, bool)"/>) use.</summary>
    public static EngineLoop? current { get; private set; }

    public IRenderer renderer { get; }
    public IWindow? window { get; }
    public AppFacts facts { get; }
    public GameTime time { get; }
    public Scene scene { get; }
    public TweenManager tweens { get; }
    public Timers timers { get; }
    public MainThreadDispatcher dispatcher { get; }
    public Resources resources { get; }
    public Camera camera { get; }
    public Input input { get; }
    public Audio audio { get; }
    public Clipboard clipboard { get; }
    public Toast toast { get; }
    public CanvasRenderer canvasRenderer { get; }
    public PersistentFolder persistent => facts.persistent;

    /// <summary>When false (the game's choice at start-up), frames do nothing while the app is in the background.</summary>
    public bool runInBackground { get; set; } = true;
    public Color clearColor { get; set; } = Color.FromBytes(0xF7, 0xF3, 0xEC);

    /// <summary>
    /// When true (the default) a frame is drawn only when its draws differ from the frame last presented.
    /// When false, a frame still presents (the window keeps handling its events) but draws nothing;
    /// <see cref="Redraw"/> draws the state of the moment. For runs that look only now and then.
    /// </summary>
    public bool drawFrames { get; set; } = true;
    public bool isPaused => _paused;
    public bool isFocused => _focused;

    /// <summary>An exception caught by the frame barrier (or a guarded callback); the game reports it to analytics.</summary>
    public event Action<Exception>? exceptionRaised;
    /// <summary>Raised at the end of every frame, a paused one included (the hang watchdog listens).</summary>
    public event Action? frameFinished;
    /// <summary>True when the app goes to the background, false when it comes back.</summary>
    public event Action<bool>? pauseChanged;
    public event Action<bool>? focusChanged;

    private StoredSettings? _settings;

    /// <summary>The stored-settings store, opened on first use from the persistent folder.</summary>
    public StoredSettings settings => _settings ??= new StoredSettings(
        Path.Combine(facts.persistentDataPath, StoredSettings.FileName),
        f => ReportException(new IOException("[StoredSettings] " + f.operation + " " + f.file + ": " + f.reason)));

    public void MakeCurrent() => current = this;

    public int targetFrameRate
    {
        get;
        set
        {
            field = value;
            window?.SetTargetFps(value);
        }
    } = 60;

    public void RunFrame()
    {
        try
        {
            PollWindow();
            if (_paused && !runInBackground)
            {
                time.Resync();
                return;
            }
            time.BeginFrame();
            input.Poll();
            dispatcher.Drain();
            resources.CompleteDue();
            scene.RunUpdate();

            _fixedAccumulator += time.deltaTime;
            var steps = 0;
            while (_fixedAccumulator >= GameTime.fixedDeltaTime && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= GameTime.fixedDeltaTime;
                steps++;
                scene.RunFixedUpdate();
                timers.StepFixed();
            }
            if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;

            tweens.Step(time.deltaTime, time.unscaledDeltaTime);
            timers.StepFrame(time.deltaTime, time.unscaledDeltaTime);
            toast.Step(time.unscaledDeltaTime);
            scene.EndFrame();
            // A minimised window shows nothing, so nothing is drawn; the host still handles its events.
            if (_paused) canvasRenderer.Invalidate();
            else if (drawFrames) canvasRenderer.Render();
            else canvasRenderer.PresentBlank();
        }
        catch (Exception e)
        {
            ReportException(e);
            try { scene.EndFrame(); }
            catch (Exception inner) { Log.Error("Loop", inner.ToString()); }
        }
        frameFinished?.Invoke();
    }

    /// <summary>Draws and presents the scene as it stands, without running a frame.</summary>
    public void Redraw() => canvasRenderer.Render(force: true);

    public void ReportException(Exception e)
    {
        Log.Error("Loop", e.ToString());
        if (_exceptionNesting) return;
        _exceptionNesting = true;
        try { exceptionRaised?.Invoke(e); }
        catch (Exception inner) { Log.Error("Loop", "exception handler failed: " + inner.Message); }
        finally { _exceptionNesting = false; }
    }

    /// <summary>Opens an http or https link in the browser; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!WebUrl.TryParse(url, out var uri))
        {
            Log.Warning("Application", "refused to open a link that is not http or https: " + url);
            return false;
        }
        if (window == null) return false;
        window.OpenUrl(uri.AbsoluteUri);
        return true;
    }

    /// <summary>
    /// Sends the app to the background. On the desktop that ends the game: the host sees
    /// <see cref="quitRequested"/>, leaves its loop and runs <see cref="Exit"/> (minimising is not
    /// what "Press again to quit" promises).
    /// </summary>
    public void SendToBackground() => quitRequested = true;

    /// <summary>The game asked to end; the host closes after this frame.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>Raised once by <see cref="Exit"/>, after the game saved: the place for other work at exit.</summary>
    public event Action? exiting;

    /// <summary>
    /// The work of ending the app, once, before the window closes: the same going-to-background work
    /// a trip to the background does (unless the app is already there), then behaviours save what is
    /// pending, then the <see cref="exiting"/> handlers, then the stored settings are written. A failing
    /// step is reported and the next still runs.
    /// </summary>
    public void Exit()
    {
        if (_exited) return;
        _exited = true;
        if (!_paused)
        {
            _paused = true;
            scene.BroadcastPause(true);
            Guard(() => pauseChanged?.Invoke(true));
        }
        scene.BroadcastQuit();
        if (exiting != null)
            foreach (var handler in exiting.GetInvocationList())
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
        if (window == null) return;
        if (window.TakeRedrawRequest()) canvasRenderer.Invalidate();
        var paused = window.isMinimized;
        if (paused != _paused)
        {
            _paused = paused;
            canvasRenderer.Invalidate();
            scene.BroadcastPause(paused);
            pauseChanged?.Invoke(paused);
        }
        var focused = window.isFocused;
        if (focused != _focused)
        {
            _focused = focused;
            canvasRenderer.Invalidate();
            scene.BroadcastFocus(focused);
            focusChanged?.Invoke(focused);
        }
    }

    public void Dispose()
    {
        scene.DestroyAll();
        tweens.KillAll();
        if (current == this) current = null;
    }
}
