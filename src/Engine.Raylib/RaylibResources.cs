/*
 * Wraps native textures, fonts, render targets and shaders for the engine's renderer. Each wrapper
 * records the context generation it was built in, and its first Dispose unloads the native object
 * only if that generation is still alive; later calls return at once. Texture and font wrappers
 * can also borrow a native object, which they then leave loaded. A shader also remembers its
 * uniform locations and extra textures so they can be bound again while drawing.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PicturePuzzle.Engine.Raylib;

internal sealed class RaylibTexture : ITexture
{
    /// <summary>
    /// Read at construction, so the wrapper must be built while the context that made its native
    /// texture is current.
    /// </summary>
    private readonly int _generation = NativeContext.Generation;
    private readonly bool _owned;
    private bool _disposed;

    public RaylibTexture(Texture2D native, int width, int height, bool flippedY = false, bool owned = true, bool opaque = false)
    {
        this.Opaque = opaque;
        this.Native = native;
        this.Width = width;
        this.Height = height;
        this.FlippedY = flippedY;
        _owned = owned;
    }

    public Texture2D Native { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Render targets are stored bottom-up by the GPU.</summary>
    public bool FlippedY { get; }
    public int Version { get; internal set; }
    public bool Opaque { get; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A native id means nothing once its context is gone, so a late Dispose must skip the
        // unload.
        if (_owned && NativeContext.IsAlive(_generation)) RL.UnloadTexture(Native);
    }
}

internal sealed class RaylibFont : IFont
{
    private readonly int _generation = NativeContext.Generation;
    private readonly bool _owned;
    private bool _disposed;

    public RaylibFont(Font native, bool owned)
    {
        this.Native = native;
        _owned = owned;
    }

    public Font Native { get; }
    public float BaseSize => Native.BaseSize;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_owned && NativeContext.IsAlive(_generation)) RL.UnloadFont(Native);
    }
}

internal sealed class RaylibRenderTexture : IRenderTexture
{
    private readonly int _generation = NativeContext.Generation;
    private bool _disposed;

    public RaylibRenderTexture(RenderTexture2D native)
    {
        this.Native = native;
        // The colour texture is borrowed because UnloadRenderTexture frees it with the
        // framebuffer; owning it here would free it twice.
        DrawnTexture = new RaylibTexture(native.Texture, native.Texture.Width, native.Texture.Height, flippedY: true, owned: false);
    }

    public RenderTexture2D Native { get; }
    public ITexture Texture => DrawnTexture;
    internal RaylibTexture DrawnTexture { get; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (NativeContext.IsAlive(_generation)) RL.UnloadRenderTexture(Native);
    }
}

internal sealed class RaylibShader : IShader
{
    private readonly int _generation = NativeContext.Generation;
    /// <summary>
    /// Keeps failed lookups too: a name the shader lacks is stored as a negative location and not
    /// asked for again.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new();
    /// <summary>
    /// Keyed by location, so setting a sampler again replaces its texture. The shader never
    /// disposes these, so they must stay loaded while it draws.
    /// </summary>
    private readonly Dictionary<int, RaylibTexture> _textures = new();
    private bool _disposed;

    public RaylibShader(Shader native) => this.Native = native;

    public Shader Native { get; }
    /// <summary>Set while this shader is the active one, so changed uniforms don't leak into earlier batched quads.</summary>
    internal bool IsActive { get; set; }
    internal bool HasTextures => _textures.Count > 0;

    public void SetFloat(string name, float value)
    {
        int location = Location(name);
        if (location < 0) return;
        // Quads still in the batch would be drawn with the new value, so they are flushed before
        // the uniform changes.
        if (IsActive) Rlgl.DrawRenderBatchActive();
        RL.SetShaderValue(Native, location, value, ShaderUniformDataType.Float);
    }

    public void SetTexture(string name, ITexture texture)
    {
        int location = Location(name);
        // Checked before the type, so an unknown name is ignored even with a texture from another
        // backend.
        if (location < 0) return;
        if (texture is not RaylibTexture raylibTexture) throw new ArgumentException("The texture was not made by this backend.", nameof(texture));
        if (IsActive) Rlgl.DrawRenderBatchActive();
        _textures[location] = raylibTexture;
        RL.SetShaderValueTexture(Native, location, raylibTexture.Native);
    }

    /// <summary>
    /// The batcher forgets extra texture units after every flush, so they are bound again before each
    /// quad drawn with this shader.
    /// </summary>
    internal void BindTextures()
    {
        foreach (var (location, texture) in _textures)
            RL.SetShaderValueTexture(Native, location, texture.Native);
    }

    public bool HasParameter(string name) => Location(name) >= 0;

    private int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int location))
        {
            location = RL.GetShaderLocation(Native, name);
            _locations[name] = location;
        }
        return location;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (NativeContext.IsAlive(_generation)) RL.UnloadShader(Native);
    }
}
