namespace PicturePuzzle.Engine;

/// <summary>The native window and its clock; the Desktop loop drives it.</summary>
public interface IWindow : IDisposable
{
    bool ShouldClose { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }
    void SetTargetFps(int fps);

    /// <summary>True once after the window's picture was lost or changed size (an expose, a resize): the next frame is drawn whatever it holds.</summary>
    bool TakeRedrawRequest() => false;
    string? ClipboardText { get; set; }
    void OpenUrl(string url);
}
