using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>
/// The immediate-mode drawing surface the engine's canvas renders through. Coordinates are
/// window pixels, y down. One backend draws to a window (Raylib), the headless one records.
/// </summary>
public interface IRenderer
{
    /// <summary>The drawable size of the window in pixels.</summary>
    Vector2 ScreenSize { get; }
    int MaxTextureSize { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    /// <summary>Frames begun so far, whole or over the last; the backend's kept picture belongs to the last of them.</summary>
    int FrameCount { get; }

    /// <summary>
    /// Starts a frame that draws over the picture the last frame left, instead of a cleared one, when the
    /// backend keeps that picture and the window's size is unchanged; the caller then redraws only the
    /// <paramref name="changed"/> pixel rectangles, clipped to them, and the backend may show only those.
    /// False otherwise, and no frame starts.
    /// </summary>
    bool BeginFrameOverLast(ReadOnlySpan<Rect> changed);

    /// <summary>Sets every pixel the current scissor lets through (all of them without one) to the colour.</summary>
    void Clear(Color color);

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
    IFont DefaultFont { get; }
    IShader? LoadShader(string fragmentSource);
    IRenderTexture CreateRenderTexture(int width, int height);

    /// <summary>Writes what is on screen now to a PNG file.</summary>
    void TakeScreenshot(string pngPath);
}
