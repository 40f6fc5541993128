using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using PicturePuzzle.Engine.Net;
using RL = Raylib_cs.Raylib;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>The process's one native window with its GL context. Open it before creating the renderer's resources.</summary>
public sealed class RaylibWindow : IWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "PicturePuzzle";
    /// <summary>Below this the portrait canvas gets too small to read or tap.</summary>
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    private readonly FramePacer _pacer = new();
    private bool _disposed;

    public RaylibWindow(int width = DefaultWidth, int height = DefaultHeight, bool visible = true)
    {
        if (NativeContext.IsOpen) throw new InvalidOperationException("A window is already open in this process.");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A window needs a positive size.");
        NativeHeap.KeepDrawBuffers();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!visible) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(width, MinWidth), Math.Max(height, MinHeight), Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        NativeContext.Opened();
        RL.SetWindowMinSize(MinWidth, MinHeight);
        // Escape is the game's back key, not a way to quit.
        RL.SetExitKey(KeyboardKey.Null);
        WindowExposures.Install();
    }

    public bool ShouldClose => RL.WindowShouldClose();
    public bool IsFocused => RL.IsWindowFocused();
    public bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>
    /// Grows the window back to the minimum after a resize below it. The size limit is a hint that
    /// window managers honour; without one (a bare X server) nothing else enforces it.
    /// </summary>
    public void KeepMinimumSize()
    {
        if (!RL.IsWindowResized() || RL.IsWindowMinimized()) return;
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        if (width < MinWidth || height < MinHeight) RL.SetWindowSize(Math.Max(width, MinWidth), Math.Max(height, MinHeight));
    }

    /// <summary>Set by a host that steps frames itself: the game's own frame-rate requests then change nothing.</summary>
    public bool FrameRateFixed { get; set; }

    /// <summary>
    /// The rate <see cref="WaitForNextFrame"/> holds the loop to. The window library itself never
    /// waits: its frame wait spins on the clock, which costs a core for nothing.
    /// </summary>
    public void SetTargetFps(int fps)
    {
        if (!FrameRateFixed) _pacer.Fps = Math.Max(0, fps);
    }

    /// <summary>Sleeps until the next frame is due at the target rate.</summary>
    public void WaitForNextFrame() => _pacer.Wait();

    /// <summary>Handles the window's pending events (input, resize, close) for a frame that presented nothing.</summary>
    public void PollEvents() => RL.PollInputEvents();

    public bool TakeRedrawRequest() => WindowExposures.Take() | RL.IsWindowResized();

    public string? ClipboardText
    {
        get => RL.GetClipboardText_();
        set => RL.SetClipboardText(value ?? string.Empty);
    }

    /// <summary>Opens an http or https link in the browser; anything else is refused and logged.</summary>
    public void OpenUrl(string url)
    {
        if (!WebUrl.TryParse(url, out var uri))
        {
            BackendLog.Warn("Refused to open a link that is not http or https.");
            return;
        }
        // Handed over as one argument, never through a shell.
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } };
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            BackendLog.Warn($"Could not open a link: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        NativeContext.Closed();
        RL.CloseWindow();
    }
}
