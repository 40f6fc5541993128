/*
 * Replaces a real window with in-memory state, so a caller can set what the engine reads and
 * inspect what it asked for.
 */
namespace PicturePuzzle.Engine.Headless;

/// <summary>A window stand-in: focus, minimise, clipboard and opened links are plain fields.</summary>
public sealed class FakeWindow : IWindow
{
    public bool ShouldClose { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public string? ClipboardText { get; set; }
    public List<string> OpenedUrls { get; } = new();
    public int TargetFps { get; private set; }
    public void SetTargetFps(int fps) => TargetFps = fps;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public bool RedrawRequested { get; set; }
    public bool TakeRedrawRequest()
    {
        // Taking clears the flag, so several requests made before one call count as one redraw.
        var requested = RedrawRequested;
        RedrawRequested = false;
        return requested;
    }
    public void Dispose() { }
}
