using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>A texture owned by the backend. Width and height are in pixels.</summary>
public interface ITexture : IDisposable
{
    int width { get; }
    int height { get; }
}

/// <summary>A loaded TTF font at a base size.</summary>
public interface IFont : IDisposable
{
    float baseSize { get; }
}

/// <summary>A fragment shader with float and texture parameters.</summary>
public interface IShader : IDisposable
{
    void SetFloat(string name, float value);
    void SetTexture(string name, ITexture texture);
}

/// <summary>An off-screen target that can be drawn into and then drawn as a texture.</summary>
public interface IRenderTexture : IDisposable
{
    ITexture texture { get; }
}

/// <summary>
/// The immediate-mode drawing surface the engine's canvas renders through. Coordinates are
/// window pixels, y down. One backend draws to a window (Raylib), the headless one records.
/// </summary>
public interface IRenderer
{
    /// <summary>The drawable size of the window in pixels.</summary>
    Vector2 screenSize { get; }
    int maxTextureSize { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    /// <summary>Draws the source rectangle of a texture onto a quad (corners in order: top-left, top-right, bottom-right, bottom-left).</summary>
    void DrawTexture(ITexture texture, Rect source, ReadOnlySpan<Vector2> quad, Color tint);
    void DrawRectangle(ReadOnlySpan<Vector2> quad, Color color);
    void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color);
    Vector2 MeasureText(IFont font, string text, float size, float spacing);

    /// <summary>Restricts drawing to a pixel rectangle until the matching pop; nested scissors intersect.</summary>
    void PushScissor(Rect pixels);
    void PopScissor();

    void BeginShader(IShader shader);
    void EndShader();
    void BeginRenderTexture(IRenderTexture target);
    void EndRenderTexture();

    /// <summary>Decodes an image file (PNG) into a texture; null when the bytes do not decode.</summary>
    ITexture? LoadTexture(byte[] encoded, bool halfResolution = false);
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);
    IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints);
    IFont defaultFont { get; }
    IShader? LoadShader(string fragmentSource);
    IRenderTexture CreateRenderTexture(int width, int height);

    /// <summary>Writes what is on screen now to a PNG file.</summary>
    void TakeScreenshot(string pngPath);
}

public enum PointerButton
{
    Left,
}

public enum Key
{
    Escape,
    Backspace,
    Enter,
    Left,
    Right,
    Delete,
    Q,
    V,
    LeftControl,
}

/// <summary>A press (down) or release of the pointer's button, where the pointer was at that moment.</summary>
public readonly record struct PointerEdge(bool down, Vector2 position);

/// <summary>The raw input of one frame, polled by the engine once per frame.</summary>
public interface IInputSource
{
    /// <summary>Mouse position in window pixels.</summary>
    Vector2 pointerPosition { get; }
    bool IsPointerDown(PointerButton button);
    /// <summary>Takes what the backend queued since the last frame; the engine calls it first in each frame's poll.</summary>
    void Poll() { }
    /// <summary>
    /// Takes the presses and releases of the left button since the last call, oldest first, into
    /// <paramref name="edges"/> and returns how many there were. A press and release that fall between
    /// two frames both come through here although the held state never shows them. A source without
    /// edges reports none and the engine follows the held state.
    /// </summary>
    int ReadPointerEdges(Span<PointerEdge> edges) => 0;
    /// <summary>True when the key went down since the last frame, however briefly it was held.</summary>
    bool IsKeyPressed(Key key);
    bool IsKeyDown(Key key);
    /// <summary>Characters typed since the last call, in order.</summary>
    string ReadTypedText();
    /// <summary>Wheel movement this frame (positive is up).</summary>
    float wheel { get; }
}

public interface ISound : IDisposable
{
}

public interface IAudioDevice
{
    bool isAvailable { get; }
    ISound? LoadSound(string path);
    void Play(ISound sound, float volume);
}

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
