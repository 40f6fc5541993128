using System.Numerics;
using System.Runtime.InteropServices;

namespace PicturePuzzle.Engine;

/// <summary>
/// One frame's draws, recorded instead of drawn, so the canvas can tell whether a frame would look
/// exactly like the one last presented and skip drawing it. Textures count by object and by
/// <see cref="ITexture.Version"/>, so a render target drawn into since counts as changed; shader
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
        public Op Op;
        public object? Resource;
        public object? Second;
        public int Version;
        public Rect Rect;
        public Vector2 A, B, C, D;
        public Color Color;
        public string? Text;
        public float Size, Spacing;

        public readonly bool Same(in Command o) =>
            Op == o.Op && ReferenceEquals(Resource, o.Resource) && ReferenceEquals(Second, o.Second) && Version == o.Version
            && Rect == o.Rect && A == o.A && B == o.B && C == o.C && D == o.D && Color == o.Color
            && string.Equals(Text, o.Text, StringComparison.Ordinal) && Size.Equals(o.Size) && Spacing.Equals(o.Spacing);
    }

    private readonly IRenderer _backend;
    private readonly List<Command> _commands = new(512);
    private Color _clear;
    private Vector2 _screenSize;

    public DrawList(IRenderer backend) => _backend = backend;

    public int Count => _commands.Count;

    /// <summary>Starts a new recording of a frame cleared to <paramref name="clear"/>.</summary>
    public void Start(Color clear)
    {
        _commands.Clear();
        _clear = clear;
        _screenSize = _backend.ScreenSize;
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
                switch (k.Op)
                {
                    case Op.Texture:
                    case Op.Rectangle:
                        quad[0] = k.A;
                        quad[1] = k.B;
                        quad[2] = k.C;
                        quad[3] = k.D;
                        if (k.Op == Op.Texture) r.DrawTexture((ITexture)k.Resource!, k.Rect, quad, k.Color);
                        else r.DrawRectangle(quad, k.Color);
                        break;
                    case Op.Text: r.DrawText((IFont)k.Resource!, k.Text!, k.A, k.Size, k.Spacing, k.Color); break;
                    case Op.PushScissor: r.PushScissor(k.Rect); break;
                    case Op.PopScissor: r.PopScissor(); break;
                    case Op.BeginShader: r.BeginShader((IShader)k.Resource!); break;
                    case Op.EndShader: r.EndShader(); break;
                    case Op.SetFloat: ((IShader)k.Resource!).SetFloat(k.Text!, k.Size); break;
                    case Op.SetTexture: ((IShader)k.Resource!).SetTexture(k.Text!, (ITexture)k.Second!); break;
                    case Op.BeginRenderTexture: r.BeginRenderTexture((IRenderTexture)k.Resource!); break;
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
        _commands.Add(new Command { Op = Op.SetFloat, Resource = shader, Text = name, Size = value });

    public void SetTexture(IShader shader, string name, ITexture texture) =>
        _commands.Add(new Command { Op = Op.SetTexture, Resource = shader, Second = texture, Text = name, Version = texture.Version });

    public Vector2 ScreenSize => _backend.ScreenSize;
    public int MaxTextureSize => _backend.MaxTextureSize;
    public IFont DefaultFont => _backend.DefaultFont;

    public void BeginFrame(Color clear) => Start(clear);
    public void EndFrame() { }

    public void DrawTexture(ITexture texture, Rect source, ReadOnlySpan<Vector2> quad, Color tint)
    {
        if (quad.Length < 4) throw new ArgumentException("A quad has four corners.", nameof(quad));
        _commands.Add(new Command
        {
            Op = Op.Texture, Resource = texture, Version = texture.Version, Rect = source,
            A = quad[0], B = quad[1], C = quad[2], D = quad[3], Color = tint,
        });
    }

    public void DrawRectangle(ReadOnlySpan<Vector2> quad, Color color)
    {
        if (quad.Length < 4) throw new ArgumentException("A quad has four corners.", nameof(quad));
        _commands.Add(new Command { Op = Op.Rectangle, A = quad[0], B = quad[1], C = quad[2], D = quad[3], Color = color });
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        _commands.Add(new Command { Op = Op.Text, Resource = font, Text = text, A = position, Size = size, Spacing = spacing, Color = color });
    }

    public Vector2 MeasureText(IFont font, string text, float size, float spacing) => _backend.MeasureText(font, text, size, spacing);

    public void PushScissor(Rect pixels) => _commands.Add(new Command { Op = Op.PushScissor, Rect = pixels });
    public void PopScissor() => _commands.Add(new Command { Op = Op.PopScissor });
    public void BeginShader(IShader shader) => _commands.Add(new Command { Op = Op.BeginShader, Resource = shader });
    public void EndShader() => _commands.Add(new Command { Op = Op.EndShader });
    public void BeginRenderTexture(IRenderTexture target) => _commands.Add(new Command { Op = Op.BeginRenderTexture, Resource = target });
    public void EndRenderTexture() => _commands.Add(new Command { Op = Op.EndRenderTexture });

    public ITexture? LoadTexture(byte[] encoded, bool halfResolution = false) => _backend.LoadTexture(encoded, halfResolution);
    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => _backend.CreateTexture(width, height, rgba);
    public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints) => _backend.LoadFont(path, baseSize, codepoints);
    public IShader? LoadShader(string fragmentSource) => _backend.LoadShader(fragmentSource);
    public IRenderTexture CreateRenderTexture(int width, int height) => _backend.CreateRenderTexture(width, height);
    public void TakeScreenshot(string pngPath) => _backend.TakeScreenshot(pngPath);
}
