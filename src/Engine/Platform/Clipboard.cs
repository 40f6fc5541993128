/*
 * Passes text to and from the window when there is one, logging a window failure instead of
 * throwing it.
 */
namespace PicturePuzzle.Engine;

/// <summary>The system clipboard through the window, or an in-memory one without a window.</summary>
public sealed class Clipboard
{
    private readonly IWindow? _window;
    private string? _memory;

    internal Clipboard(IWindow? window)
    {
        _window = window;
    }

    public string? Text
    {
        get
        {
            if (_window == null) return _memory;
            try { return _window.ClipboardText; }
            catch (Exception e) { Log.Warning("Clipboard", e.Message); return _memory; }
        }
        set
        {
            // Stored first, even with a window: when a later window read throws, the getter falls
            // back to this value, null if nothing was set.
            _memory = value;
            if (_window == null) return;
            try { _window.ClipboardText = value; }
            catch (Exception e) { Log.Warning("Clipboard", e.Message); }
        }
    }
}
