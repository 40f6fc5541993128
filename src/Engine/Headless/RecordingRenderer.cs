/*
 * Implements the renderer interface with no graphics output: draw calls become Call entries in one
 * list, in the order made, while the load and create methods return small objects that hold sizes
 * and flags. A frame starts through BeginFrame or, if it accepts, BeginFrameOverLast; with
 * Recording on, either one empties the list, so Calls describes the latest frame. Text widths and
 * loaded texture sizes follow fixed rules instead of real fonts and images, which keeps results
 * predictable.
 */
using System.Numerics;

namespace PicturePuzzle.Engine.Headless;

/// <summary>A renderer that draws nothing and records every call (for tests and benches).</summary>
public sealed class RecordingRenderer : IRenderer
{
    public readonly record struct Call(string Kind, string? Text, Rect Rect, Color Color, object? Resource);

    public sealed class Texture(int width, int height) : ITexture
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Version { get; set; }
        public bool Opaque { get; set; }
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    public sealed class Font(float baseSize) : IFont
    {
        public float BaseSize { get; } = baseSize;
        public void Dispose() { }
    }

    private sealed class Shader(string source) : IShader
    {
        public readonly Dictionary<string, float> Floats = new();
        // As a compiler drops what the source never names.
        public bool HasParameter(string name) => source.Contains(name, StringComparison.Ordinal);
        public void SetFloat(string name, float value) => Floats[name] = value;
        public void SetTexture(string name, ITexture texture) { }
        public void Dispose() { }
    }

    private sealed class RenderTarget(int w, int h) : IRenderTexture
    {
        public ITexture Texture { get; } = new Texture(w, h);
        public void Dispose() { }
    }

    public RecordingRenderer(int width = 540, int height = 960)
    {
        ScreenSize = new Vector2(width, height);
    }

    /// <summary>When off, nothing is recorded (benches).</summary>
    public bool Recording { get; set; } = true;
    /// <summary>
    /// The same list is cleared and refilled, and Of filters it lazily, so copy entries that must
    /// outlive the next frame start.
    /// </summary>
    public List<Call> Calls { get; } = new();
    public Vector2 ScreenSize { get; set; }
    public int MaxTextureSize { get; set; } = 4096;
    public IFont DefaultFont { get; } = new Font(10);
    public int Frames { get; private set; }

    /// <summary>Whether frames may draw over the last one, as a window backend's kept picture lets them.</summary>
    public bool KeepsPicture { get; set; }
    /// <summary>Frames drawn over the last one, a part of <see cref="Frames"/>.</summary>
    public int FramesOverLast { get; private set; }
    public int FrameCount => Frames;
    /// <summary>
    /// Screen size at the last BeginFrame. After a resize, BeginFrameOverLast refuses until a full
    /// frame has stored the new size.
    /// </summary>
    private Vector2 _lastSize;

    public void BeginFrame(Color clear)
    {
        Frames++;
        _lastSize = ScreenSize;
        if (Recording) Calls.Clear();
    }

    public bool BeginFrameOverLast(ReadOnlySpan<Rect> changed)
    {
        // A refusal leaves the counters and recorded calls untouched, so the caller can start a
        // full frame instead. The changed rectangles play no part in the decision.
        if (!KeepsPicture || Frames == 0 || ScreenSize != _lastSize) return false;
        Frames++;
        // Both counters rise: one BeginFrame followed by two accepted calls here gives Frames 3
        // and FramesOverLast 2.
        FramesOverLast++;
        if (Recording) Calls.Clear();
        return true;
    }

    public void Clear(Color color) { if (Recording) Calls.Add(new Call("clear", null, default, color, null)); }

    public void EndFrame() { }

    public void DrawTexture(ITexture texture, Rect source, ReadOnlySpan<Vector2> quad, Color tint) => Add("texture", null, quad, tint, texture);
    public void DrawRectangle(ReadOnlySpan<Vector2> quad, Color color) => Add("rect", null, quad, color, null);

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color)
    {
        // The width comes from MeasureText: "abc" at size 20 with spacing 2 is 3 * 10 + 2 * 2 = 34
        // wide and 20 high.
        if (Recording) Calls.Add(new Call("text", text, new Rect(position.X, position.Y, MeasureText(font, text, size, spacing).X, size), color, font));
    }

    /// <summary>Every character is 0.5 em wide.</summary>
    public Vector2 MeasureText(IFont font, string text, float size, float spacing) =>
        new(text.Length * size * 0.5f + Math.Max(0, text.Length - 1) * spacing, size);

    public void PushScissor(Rect pixels) { if (Recording) Calls.Add(new Call("scissor", null, pixels, Color.Clear, null)); }
    public void PopScissor() { if (Recording) Calls.Add(new Call("unscissor", null, default, Color.Clear, null)); }
    public void BeginShader(IShader shader) { if (Recording) Calls.Add(new Call("shader", null, default, Color.Clear, shader)); }
    public void EndShader() { }
    public void BeginRenderTexture(IRenderTexture target)
    {
        // Raises the version even with Recording off, so code that compares versions can tell the
        // target's content may have changed.
        if (target.Texture is Texture texture) texture.Version++;
    }
    public void EndRenderTexture() { }

    /// <summary>Accepts PNG bytes (by signature) as a 16 x 16 texture, half that at half resolution.</summary>
    public ITexture? LoadTexture(byte[] encoded, bool halfResolution = false)
    {
        // Tests just the length and the first two bytes, and null reports a rejected image. The
        // picture's real dimensions are not read.
        if (encoded.Length < 8 || encoded[0] != 0x89 || encoded[1] != (byte)'P') return null;
        var s = halfResolution ? 8 : 16;
        return new Texture(s, s);
    }

    /// <summary>
    /// The pixels are used to work out Opaque and are not kept.
    /// </summary>
    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) =>
        new Texture(width, height) { Opaque = ITexture.AllOpaque(rgba) };
    public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints) => new Font(baseSize);
    public IShader? LoadShader(string fragmentSource) => new Shader(fragmentSource);
    public IRenderTexture CreateRenderTexture(int width, int height) => new RenderTarget(width, height);
    public void TakeScreenshot(string pngPath) { }

    /// <summary>Draw calls of one kind ("texture", "rect", "text").</summary>
    public IEnumerable<Call> Of(string kind) => Calls.Where(c => c.Kind == kind);

    /// <summary>
    /// Reduces the four corners to their axis-aligned bounds, so rotation is lost: corners (1,0),
    /// (2,1), (1,2), (0,1) are recorded as the box from (0,0) to (2,2). The quad must have at least
    /// four points when Recording is on.
    /// </summary>
    private void Add(string kind, string? text, ReadOnlySpan<Vector2> quad, Color color, object? resource)
    {
        if (!Recording) return;
        var min = Vector2.Min(Vector2.Min(quad[0], quad[1]), Vector2.Min(quad[2], quad[3]));
        var max = Vector2.Max(Vector2.Max(quad[0], quad[1]), Vector2.Max(quad[2], quad[3]));
        Calls.Add(new Call(kind, text, Rect.FromMinMax(min, max), color, resource));
    }
}
