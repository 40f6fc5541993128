using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PicturePuzzle.Engine.Raylib;

internal sealed class RaylibTexture : ITexture
{
    private readonly int _generation = NativeContext.generation;
    private readonly bool _owned;
    private bool _disposed;

    public RaylibTexture(Texture2D native, int width, int height, bool flippedY = false, bool owned = true)
    {
        this.native = native;
        this.width = width;
        this.height = height;
        this.flippedY = flippedY;
        _owned = owned;
    }

    public Texture2D native { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>Render targets are stored bottom-up by the GPU.</summary>
    public bool flippedY { get; }
    public int version { get; internal set; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_owned && NativeContext.IsAlive(_generation)) RL.UnloadTexture(native);
    }
}

internal sealed class RaylibFont : IFont
{
    private readonly int _generation = NativeContext.generation;
    private readonly bool _owned;
    private bool _disposed;

    public RaylibFont(Font native, bool owned)
    {
        this.native = native;
        _owned = owned;
    }

    public Font native { get; }
    public float baseSize => native.BaseSize;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_owned && NativeContext.IsAlive(_generation)) RL.UnloadFont(native);
    }
}

internal sealed class RaylibRenderTexture : IRenderTexture
{
    private readonly int _generation = NativeContext.generation;
    private bool _disposed;

    public RaylibRenderTexture(RenderTexture2D native)
    {
        this.native = native;
        drawnTexture = new RaylibTexture(native.Texture, native.Texture.Width, native.Texture.Height, flippedY: true, owned: false);
    }

    public RenderTexture2D native { get; }
    public ITexture texture => drawnTexture;
    internal RaylibTexture drawnTexture { get; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (NativeContext.IsAlive(_generation)) RL.UnloadRenderTexture(native);
    }
}

internal sealed class RaylibShader : IShader
{
    private readonly int _generation = NativeContext.generation;
    private readonly Dictionary<string, int> _locations = new();
    private readonly Dictionary<int, RaylibTexture> _textures = new();
    private bool _disposed;

    public RaylibShader(Shader native) => this.native = native;

    public Shader native { get; }
    /// <summary>Set while this shader is the active one, so changed uniforms don't leak into earlier batched quads.</summary>
    internal bool isActive { get; set; }
    internal bool hasTextures => _textures.Count > 0;

    public void SetFloat(string name, float value)
    {
        int location = Location(name);
        if (location < 0) return;
        if (isActive) Rlgl.DrawRenderBatchActive();
        RL.SetShaderValue(native, location, value, ShaderUniformDataType.Float);
    }

    public void SetTexture(string name, ITexture texture)
    {
        int location = Location(name);
        if (location < 0) return;
        if (texture is not RaylibTexture raylibTexture) throw new ArgumentException("The texture was not made by this backend.", nameof(texture));
        if (isActive) Rlgl.DrawRenderBatchActive();
        _textures[location] = raylibTexture;
        RL.SetShaderValueTexture(native, location, raylibTexture.native);
    }

    /// <summary>
    /// The batcher forgets extra texture units after every flush, so they are bound again before each
    /// quad drawn with this shader.
    /// </summary>
    internal void BindTextures()
    {
        foreach (var (location, texture) in _textures)
            RL.SetShaderValueTexture(native, location, texture.native);
    }

    public bool HasParameter(string name) => Location(name) >= 0;

    private int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int location))
        {
            location = RL.GetShaderLocation(native, name);
            _locations[name] = location;
        }
        return location;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (NativeContext.IsAlive(_generation)) RL.UnloadShader(native);
    }
}
