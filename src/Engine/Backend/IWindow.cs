namespace PicturePuzzle.Engine;

/// <summary>The native window and its clock; the Desktop loop drives it.</summary>
public interface IWindow : IDisposable
{
    bool shouldClose { get; }
    bool isFocused { get; }
    bool isMinimized { get; }
    void Minimize();
    void SetTargetFps(int fps);
    string? clipboardText { get; set; }
    void OpenUrl(string url);
}
