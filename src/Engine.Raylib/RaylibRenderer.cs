using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>
/// Draws through Raylib's batcher. All calls must come from the thread that opened the window.
/// Texture source rectangles are in the texture's pixels (<see cref="ITexture.Width"/> by
/// <see cref="ITexture.Height"/>); a half-resolution texture keeps reporting its full size, so
/// sprite rectangles stay valid whichever resolution was loaded.
/// The last frame's picture is kept (the window's back buffer, never swapped, or a render target of the
/// window's size), so a frame may draw over it and redraw only what changed (<see cref="BeginFrameOverLast"/>).
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private const int FallbackMaxTextureSize = 4096;
    private const int GlMaxTextureSize = 0x0D33;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    private readonly List<Rect> _scissors = new();
    private readonly Stack<List<Rect>> _savedScissors = new();
    private readonly Stack<RaylibRenderTexture> _targets = new();
    private RaylibShader? _shader;
    private RaylibFont? _defaultFont;
    private int _maxTextureSize;
    private bool _presented;
    private readonly List<Rect> _changed = new();
    private RenderTexture2D _picture;
    private int _targetGeneration = -1;
    private bool _inWindow;
    private bool _pictureKept;
    private int _keptIn = -1;
    private int _keptWidth, _keptHeight;

    public bool IsInFrame { get; private set; }

    public Vector2 ScreenSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    public int MaxTextureSize
    {
        get
        {
            if (_maxTextureSize == 0) _maxTextureSize = QueryMaxTextureSize();
            return _maxTextureSize;
        }
    }

    public IFont DefaultFont => _defaultFont ??= new RaylibFont(RL.GetFontDefault(), owned: false);

    public int FrameCount { get; private set; }

    /// <summary>
    /// Where the window system can show parts of the back buffer, frames draw straight into it, it is
    /// never swapped, and only what changed is shown (the default). Off, or where it cannot, frames draw
    /// into a kept render target that is copied whole to the window and swapped in.
    /// </summary>
    public bool ShowsOnlyChanges { get; set; } = true;

    public void BeginFrame(Color clear)
    {
        if (IsInFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        _inWindow = ShowsOnlyChanges && SubBufferCopy.Available;
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        if (!_inWindow && !TargetFits(width, height))
        {
            if (_targetGeneration >= 0 && NativeContext.IsAlive(_targetGeneration)) RL.UnloadRenderTexture(_picture);
            _picture = RL.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
            _targetGeneration = NativeContext.Generation;
        }
        StartFrame(width, height);
        _changed.Add(new Rect(0, 0, width, height));
        RL.ClearBackground(ToNative(clear));
    }

    public bool BeginFrameOverLast(ReadOnlySpan<Rect> changed)
    {
        if (IsInFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        // The picture is kept where the last frame drew it, at the size it had.
        if (!_pictureKept || _keptIn != NativeContext.Generation || _inWindow != (ShowsOnlyChanges && SubBufferCopy.Available)
            || _keptWidth != width || _keptHeight != height) return false;
        StartFrame(width, height);
        foreach (var r in changed) _changed.Add(r);
        return true;
    }

    private bool TargetFits(int width, int height) =>
        _targetGeneration == NativeContext.Generation && _picture.Texture.Width == width && _picture.Texture.Height == height;

    private void StartFrame(int width, int height)
    {
        IsInFrame = true;
        _changed.Clear();
        FrameCount++;
        // Only a frame that ends cleanly leaves a picture to draw over.
        _pictureKept = false;
        _keptWidth = width;
        _keptHeight = height;
        RL.BeginDrawing();
        if (!_inWindow) RL.BeginTextureMode(_picture);
        // Mirrored sprites reverse their winding; nothing here is meant to be culled.
        Rlgl.DisableBackfaceCulling();
    }

    public void Clear(Color color)
    {
        // The clear obeys the scissor, but not the batch: what is batched is drawn first.
        Rlgl.DrawRenderBatchActive();
        RL.ClearBackground(ToNative(color));
    }

    public void EndFrame()
    {
        if (!IsInFrame) throw new InvalidOperationException("EndFrame called without BeginFrame.");
        // A frame that threw half-way must still present cleanly.
        while (_targets.Count > 0) EndRenderTexture();
        if (_shader != null) EndShader();
        if (_scissors.Count > 0)
        {
            _scissors.Clear();
            RL.EndScissorMode();
        }
        IsInFrame = false;
        if (_inWindow)
        {
            Rlgl.DrawRenderBatchActive();
            // The back buffer is the kept picture: shown in parts, never swapped away.
            if (SubBufferCopy.Show(CollectionsMarshal.AsSpan(_changed), _keptWidth, _keptHeight)) RL.PollInputEvents();
            else
            {
                // Resized under the frame: swapped whole, and the next frame starts afresh.
                RL.EndDrawing();
                _presented = true;
                return;
            }
        }
        else
        {
            RL.EndTextureMode();
            // A copy, not a textured quad: the target is stored bottom-up like the window, so it lands upright.
            int width = _picture.Texture.Width, height = _picture.Texture.Height;
            Rlgl.BindFramebuffer(GlReadFramebuffer, _picture.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            RL.EndDrawing();
        }
        _pictureKept = true;
        _keptIn = NativeContext.Generation;
        _presented = true;
    }

    /// <summary>
    /// True when a frame was presented since the last call. Presenting also handles the window's
    /// events; a host whose frame presented nothing polls them itself.
    /// </summary>
    public bool TakePresented()
    {
        var presented = _presented;
        _presented = false;
        return presented;
    }

    public void DrawTexture(ITexture texture, Rect source, ReadOnlySpan<Vector2> quad, Color tint)
    {
        if (quad.Length < 4) throw new ArgumentException("A quad has four corners.", nameof(quad));
        var native = AsNative(texture);
        float u0 = source.X / native.Width, u1 = (source.X + source.Width) / native.Width;
        float v0 = source.Y / native.Height, v1 = (source.Y + source.Height) / native.Height;
        if (native.FlippedY)
        {
            v0 = 1 - v0;
            v1 = 1 - v1;
        }
        _shader?.BindTextures();
        Rlgl.SetTexture(native.Native.Id);
        Quad(quad, tint, u0, v0, u1, v1);
        Rlgl.SetTexture(0);
    }

    public void DrawRectangle(ReadOnlySpan<Vector2> quad, Color color)
    {
        if (quad.Length < 4) throw new ArgumentException("A quad has four corners.", nameof(quad));
        _shader?.BindTextures();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Quad(quad, color, 0, 0, 1, 1);
        Rlgl.SetTexture(0);
    }

    private static void Quad(ReadOnlySpan<Vector2> quad, Color color, float u0, float v0, float u1, float v1)
    {
        var c = ToNative(color);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(quad[0].X, quad[0].Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(quad[3].X, quad[3].Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(quad[2].X, quad[2].Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(quad[1].X, quad[1].Y);
        Rlgl.End();
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        RL.DrawTextEx(AsNative(font).Native, text, position, size, spacing, ToNative(color));
    }

    public Vector2 MeasureText(IFont font, string text, float size, float spacing)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        return RL.MeasureTextEx(AsNative(font).Native, text, size, spacing);
    }

    public void PushScissor(Rect pixels)
    {
        var clip = _scissors.Count == 0 ? pixels : Intersect(_scissors[^1], pixels);
        _scissors.Add(clip);
        ApplyScissor(clip);
    }

    public void PopScissor()
    {
        if (_scissors.Count == 0) throw new InvalidOperationException("PopScissor without PushScissor.");
        _scissors.RemoveAt(_scissors.Count - 1);
        if (_scissors.Count > 0) ApplyScissor(_scissors[^1]);
        else RL.EndScissorMode();
    }

    private static void ApplyScissor(Rect clip)
    {
        int x0 = (int)MathF.Round(clip.X), y0 = (int)MathF.Round(clip.Y);
        int x1 = (int)MathF.Round(clip.X + clip.Width), y1 = (int)MathF.Round(clip.Y + clip.Height);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public void BeginShader(IShader shader)
    {
        if (shader is not RaylibShader native) throw new ArgumentException("The shader was not made by this backend.", nameof(shader));
        if (_shader != null) EndShader();
        RL.BeginShaderMode(native.Native);
        native.IsActive = true;
        _shader = native;
    }

    public void EndShader()
    {
        if (_shader == null) return;
        RL.EndShaderMode();
        _shader.IsActive = false;
        _shader = null;
    }

    public void BeginRenderTexture(IRenderTexture target)
    {
        if (target is not RaylibRenderTexture native) throw new ArgumentException("The target was not made by this backend.", nameof(target));
        // The screen's clip means nothing inside the target; it comes back at the matching end.
        if (_scissors.Count > 0) RL.EndScissorMode();
        _savedScissors.Push(new List<Rect>(_scissors));
        _scissors.Clear();
        if (_targets.Count > 0) RL.EndTextureMode();
        _targets.Push(native);
        native.DrawnTexture.Version++;
        RL.BeginTextureMode(native.Native);
        Rlgl.DisableBackfaceCulling();
    }

    public void EndRenderTexture()
    {
        if (_targets.Count == 0) throw new InvalidOperationException("EndRenderTexture without BeginRenderTexture.");
        if (_scissors.Count > 0) RL.EndScissorMode();
        _targets.Pop();
        RL.EndTextureMode();
        if (_targets.Count > 0) RL.BeginTextureMode(_targets.Peek().Native);
        else if (IsInFrame && !_inWindow)
        {
            RL.BeginTextureMode(_picture);
            Rlgl.DisableBackfaceCulling();
        }
        _scissors.Clear();
        _scissors.AddRange(_savedScissors.Pop());
        if (_scissors.Count > 0) ApplyScissor(_scissors[^1]);
    }

    public ITexture? LoadTexture(byte[] encoded, bool halfResolution = false)
    {
        if (encoded == null || encoded.Length == 0) return null;
        var image = RL.LoadImageFromMemory(".png", encoded);
        unsafe
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                BackendLog.Warn("An image did not decode as PNG.");
                return null;
            }
        }
        int width = image.Width, height = image.Height;
        if (width > MaxTextureSize || height > MaxTextureSize)
        {
            RL.UnloadImage(image);
            BackendLog.Warn($"An image of {width} x {height} is larger than the GPU's {MaxTextureSize} limit.");
            return null;
        }
        if (halfResolution && (width > 1 || height > 1))
            RL.ImageResize(ref image, Math.Max(1, width / 2), Math.Max(1, height / 2));
        var opaque = IsOpaque(image);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        return Wrap(texture, width, height, opaque);
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA.", nameof(rgba));
        Texture2D texture;
        unsafe
        {
            fixed (byte* data = rgba)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = width,
                    Height = height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = RL.LoadTextureFromImage(image);
            }
        }
        return Wrap(texture, width, height, ITexture.AllOpaque(rgba));
    }

    private static RaylibTexture Wrap(Texture2D texture, int width, int height, bool opaque)
    {
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return new RaylibTexture(texture, width, height, opaque: opaque);
    }

    // A picture with no see-through pixel lets the canvas skip what lies under it.
    private static unsafe bool IsOpaque(Raylib_cs.Image image) => image.Format switch
    {
        PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5 => true,
        PixelFormat.UncompressedR8G8B8A8 => ITexture.AllOpaque(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4)),
        _ => false,
    };

    public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints)
    {
        if (!File.Exists(path))
        {
            BackendLog.Warn($"Font {path} not found; using the built-in font.");
            return DefaultFont;
        }
        // ASCII is always there, so digits and punctuation never depend on the caller's list.
        var set = new SortedSet<int>(Enumerable.Range(32, 95));
        foreach (int codepoint in codepoints)
            if (codepoint >= 32 && codepoint <= 0x10FFFF && !(codepoint >= 0xD800 && codepoint <= 0xDFFF)) set.Add(codepoint);
        int[] list = set.ToArray();
        var font = RL.LoadFontEx(path, Math.Max(1, baseSize), list, list.Length);
        if (!RL.IsFontValid(font) || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            BackendLog.Warn($"Font {path} did not load; using the built-in font.");
            return DefaultFont;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new RaylibFont(font, owned: true);
    }

    public IShader? LoadShader(string fragmentSource)
    {
        Shader shader;
        unsafe
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(fragmentSource + "\0");
            fixed (byte* fs = bytes)
                shader = RL.LoadShaderFromMemory(null, (sbyte*)fs);
        }
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            BackendLog.Warn("A fragment shader did not compile.");
            return null;
        }
        return new RaylibShader(shader);
    }

    public IRenderTexture CreateRenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs at least one pixel.");
        var target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return new RaylibRenderTexture(target);
    }

    /// <summary>
    /// Inside a frame this captures what has been drawn so far; between frames, the frame just presented.
    /// </summary>
    public void TakeScreenshot(string pngPath)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, pngPath)) throw new IOException($"Could not write the screenshot {pngPath}.");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static RaylibTexture AsNative(ITexture texture) =>
        texture as RaylibTexture ?? throw new ArgumentException("The texture was not made by this backend.", nameof(texture));

    private static RaylibFont AsNative(IFont font) =>
        font as RaylibFont ?? throw new ArgumentException("The font was not made by this backend.", nameof(font));

    private static Raylib_cs.Color ToNative(Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    // The binding's own declaration of this one takes no arguments. The native one hands its
    // arguments to glBlitFramebuffer as they come: corners, not sizes, whatever their names say.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern unsafe void GlGetIntegerv(int name, int* value);

    private static int QueryMaxTextureSize()
    {
        if (!OperatingSystem.IsLinux() || !NativeContext.IsOpen) return FallbackMaxTextureSize;
        try
        {
            int value = 0;
            unsafe { GlGetIntegerv(GlMaxTextureSize, &value); }
            return value > 0 ? value : FallbackMaxTextureSize;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FallbackMaxTextureSize;
        }
    }
}
