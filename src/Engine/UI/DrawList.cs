using System.Numerics;
using System.Runtime.InteropServices;

namespace PicturePuzzle.Engine;

/// <summary>
/// One frame's draws, recorded instead of drawn, so the canvas can tell whether a frame would look
/// exactly like the one last presented and skip drawing it. Textures count by object and by
/// <see cref="ITexture.version"/>, so a render target drawn into since counts as changed; shader
/// values are recorded in their place and set again when the list is replayed. Everything that is
/// not a draw goes straight to the backend.
/// </summary>
internal sealed class DrawList : IRenderer
{
    private enum Op : byte
    {
        Texture,
        Rectangle,
        Text,
        PushScissor,
        PopScissor,
        BeginShader,
        EndShader,
        SetFloat,
        SetTexture,
        BeginRenderTexture,
        EndRenderTexture,
    }

    private struct Command
    {
        public Op op;
        public object? resource;
        public object? second;
        public int version;
        public Rect rect;
        public Vector2 a, b, c, d;
        public Color color;
        public string? text;
        public float size, spacing;

        public readonly bool Same(in Command o) =>
            op == o.op && ReferenceEquals(resource, o.resource) && ReferenceEquals(second, o.second) && version == o.version
            && rect == o.rect && a == o.a && b == o.b && c == o.c && d == o.d && color == o.color
            && string.Equals(text, o.text, StringComparison.Ordinal) && size.Equals(o.size) && spacing.Equals(o.spacing);
    }

    private readonly IRenderer _backend;
    private readonly List<Command> _commands = new(512);
    private Color _clear;
    private Vector2 _screenSize;

    public DrawList(IRenderer backend) => _backend = backend;

    public int count => _commands.Count;

    /// <summary>Starts a new recording of a frame cleared to <paramref name="clear"/>.</summary>
    public void Start(Color clear)
    {
        _commands.Clear();
        _clear = clear;
        _screenSize = _backend.screenSize;
    }

    /// <summary>True when both lists would put the same pixels on the same screen.</summary>
    public bool SameAs(DrawList other)
    {
        if (_clear != other._clear || _screenSize != other._screenSize || _commands.Count != other._commands.Count) return false;
        var mine = CollectionsMarshal.AsSpan(_commands);
        var theirs = CollectionsMarshal.AsSpan(other._commands);
        for (var i = 0; i < mine.Length; i++)
            if (!mine[i].Same(theirs[i])) return false;
        return true;
    }

    /// <summary>Draws the recording as one presented frame.</summary>
    public void Present()
    {
        var r = _backend;
        r.BeginFrame(_clear);
        try
        {
            Span<Vector2> quad = stackalloc Vector2[4];
            foreach (ref readonly var k in CollectionsMarshal.AsSpan(_commands))
            {
                switch (k.op)
                {
                    case Op.Texture:
                    case Op.Rectangle:
                        quad[0] = k.a;
                        quad[1] = k.b;
                        quad[2] = k.c;
                        quad[3] = k.d;
                        if (k.op == Op.Texture) r.DrawTexture((ITexture)k.resource!, k.rect, quad, k.color);
                        else r.DrawRectangle(quad, k.color);
                        break;
                    case Op.Text: r.DrawText((IFont)k.resource!, k.text!, k.a, k.size, k.spacing, k.color); break;
                    case Op.PushScissor: r.PushScissor(k.rect); break;
                    case Op.PopScissor: r.PopScissor(); break;
                    case Op.BeginShader: r.BeginShader((IShader)k.resource!); break;
                    case Op.EndShader: r.EndShader(); break;
                    case Op.SetFloat: ((IShader)k.resource!).SetFloat(k.text!, k.size); break;
                    case Op.SetTexture: ((IShader)k.resource!).SetTexture(k.text!, (ITexture)k.second!); break;
                    case Op.BeginRenderTexture: r.BeginRenderTexture((IRenderTexture)k.resource!); break;
                    case Op.EndRenderTexture: r.EndRenderTexture(); break;
                }
            }
        }
        finally
        {
            r.EndFrame();
        }
    }

    public void SetFloat(IShader shader, string name, float value) =>
        _commands.Add(new Command { op = Op.SetFloat, resource = shader, text = name, size = value });

    public void SetTexture(IShader shader, string name, ITexture texture) =>
        _commands.Add(new Command { op = Op.SetTexture, resource = shader, second = texture, text = name, version = texture.version });

    public Vector2 screenSize => _backend.screenSize;
    public int maxTextureSize => _backend.maxTextureSize;
    public IFont defaultFont => _backend.defaultFont;

    public void BeginFrame(Color clear) => Start(clear);
    public void EndFrame() { }

    public void DrawTexture(ITexture texture, Rect source, ReadOnlySpan<Vector2> quad, Color tint)
    {
        if (quad.Length < 4) throw new ArgumentException("A quad has four corners.", nameof(quad));
        _commands.Add(new Command
        {
            op = Op.Texture, resource = texture, version = texture.version, rect = source,
            a = quad[0], b = quad[1], c = quad[2], d = quad[3], color = tint,
        });
    }

    public void DrawRectangle(ReadOnlySpan<Vector2> quad, Color color)
    {
        if (quad.Length < 4) throw new ArgumentException("A quad has four corners.", nameof(quad));
        _commands.Add(new Command { op = Op.Rectangle, a = quad[0], b = quad[1], c = quad[2], d = quad[3], color = color });
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        _commands.Add(new Command { op = Op.Text, resource = font, text = text, a = position, size = size, spacing = spacing, color = color });
    }

    public Vector2 MeasureText(IFont font, string text, float size, float spacing) => _backend.MeasureText(font, text, size, spacing);

    public void PushScissor(Rect pixels) => _commands.Add(new Command { op = Op.PushScissor, rect = pixels });
    public void PopScissor() => _commands.Add(new Command { op = Op.PopScissor });
    public void BeginShader(IShader shader) => _commands.Add(new Command { op = Op.BeginShader, resource = shader });
    public void EndShader() => _commands.Add(new Command { op = Op.EndShader });
    public void BeginRenderTexture(IRenderTexture target) => _commands.Add(new Command { op = Op.BeginRenderTexture, resource = target });
    public void EndRenderTexture() => _commands.Add(new Command { op = Op.EndRenderTexture });

    public ITexture? LoadTexture(byte[] encoded, bool halfResolution = false) => _backend.LoadTexture(encoded, halfResolution);
    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => _backend.CreateTexture(width, height, rgba);
    public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints) => _backend.LoadFont(path, baseSize, codepoints);
    public IShader? LoadShader(string fragmentSource) => _backend.LoadShader(fragmentSource);
    public IRenderTexture CreateRenderTexture(int width, int height) => _backend.CreateRenderTexture(width, height);
    public void TakeScreenshot(string pngPath) => _backend.TakeScreenshot(pngPath);
}
