namespace PicturePuzzle.Engine.Headless;

/// <summary>A window stand-in: focus, minimise, clipboard and opened links are plain fields.</summary>
public sealed class FakeWindow : IWindow
{
    public bool shouldClose { get; set; }
    public bool isFocused { get; set; } = true;
    public bool isMinimized { get; set; }
    public string? clipboardText { get; set; }
    public List<string> openedUrls { get; } = new();
    public int targetFps { get; private set; }
    public void Minimize() => isMinimized = true;
    public void SetTargetFps(int fps) => targetFps = fps;
    public void OpenUrl(string url) => openedUrls.Add(url);
    public bool redrawRequested { get; set; }
    public bool TakeRedrawRequest()
    {
        var requested = redrawRequested;
        redrawRequested = false;
        return requested;
    }
    public void Dispose() { }
}
