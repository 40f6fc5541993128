using System.Diagnostics;
using PicturePuzzle.Engine;
using PicturePuzzle.Engine.Raylib;

namespace PicturePuzzle.Desktop;

/// <summary>
/// Owns the native window and its backends. The game runs it with <see cref="Run"/>; tests open it
/// in-process and step frames themselves with a fixed delta, then take screenshots.
/// Every call must come from the thread that opened it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int TargetFps = 60;

    private readonly RaylibWindow _window;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudio _audio;
    private bool _disposed;
    private IFrameHost? _lastFrame;

    private DesktopHost(RaylibWindow window, RaylibAudio audio)
    {
        _window = window;
        _renderer = new RaylibRenderer();
        Input = new RaylibInput();
        _audio = audio;
    }

    public IWindow Window => _window;
    public IRenderer Renderer => _renderer;
    public IInputSource Input { get; }
    public IAudioDevice Audio => _audio;

    /// <summary>
    /// Whether games started on this host draw every frame (the default). Tests that only look at
    /// screenshots turn it off: each frame then presents blank, and a screenshot draws the moment it shows.
    /// </summary>
    public bool DrawGameFrames { get; set; } = true;

    /// <summary>Opens the window (resizable) and the audio device, which falls back to silence.</summary>
    /// <param name="targetFps">Frames per second the loop is held to; 0 runs unthrottled, whatever rate the game asks for.</param>
    public static DesktopHost Open(int width = RaylibWindow.DefaultWidth, int height = RaylibWindow.DefaultHeight, bool visible = true, int targetFps = TargetFps)
    {
        var window = new RaylibWindow(width, height, visible);
        try
        {
            window.SetTargetFps(targetFps);
            // Tests step frames with a fixed delta; holding them to the game's 60 would only make them wait.
            window.FrameRateFixed = targetFps == 0;
            return new DesktopHost(window, new RaylibAudio());
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Runs one frame. An exception inside it is logged and the frame is still presented, so the next one runs.</summary>
    public void StepFrame(IFrameHost frame, float deltaSeconds) => Step(frame, deltaSeconds, rethrow: false);

    /// <summary>
    /// Runs one frame that clears to <paramref name="clear"/> and draws what the caller draws. The frame is
    /// presented even when <paramref name="draw"/> throws; the exception then reaches the caller.
    /// </summary>
    public void StepFrame(Color clear, Action<IRenderer> draw) => Step(new DrawFrame(_renderer, clear, draw), 0f, rethrow: true);

    private void Step(IFrameHost frame, float deltaSeconds, bool rethrow)
    {
        _lastFrame = frame;
        _window.KeepMinimumSize();
        try
        {
            frame.Frame(deltaSeconds);
        }
        catch (Exception e) when (!rethrow)
        {
            Console.Error.WriteLine($"Frame failed: {e}");
        }
        finally
        {
            if (_renderer.IsInFrame) _renderer.EndFrame();
            // A frame that looked like the last one was not presented; its events still count.
            if (!_renderer.TakePresented()) _window.PollEvents();
        }
    }

    /// <summary>Writes the frame just presented to a PNG file.</summary>
    public void Screenshot(string pngPath)
    {
        _lastFrame?.BeforeScreenshot();
        _renderer.TakeScreenshot(pngPath);
    }

    /// <summary>
    /// Steps frames with the measured time between them, held to the target rate by sleeping, until the
    /// window is asked to close or the game ends.
    /// </summary>
    public void Run(IFrameHost frame)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!_window.ShouldClose && !frame.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            StepFrame(frame, (float)(now - last));
            last = now;
            _window.WaitForNextFrame();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Dispose();
        _window.Dispose();
    }

    private sealed class DrawFrame(IRenderer renderer, Color clear, Action<IRenderer> draw) : IFrameHost
    {
        public void Frame(float deltaSeconds)
        {
            renderer.BeginFrame(clear);
            draw(renderer);
            renderer.EndFrame();
        }
    }
}
