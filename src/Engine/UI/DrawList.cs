using System.Numerics;
using System.Runtime.InteropServices;

namespace PicturePuzzle.Engine;

/// <summary>
/// One frame's draws, recorded instead of drawn, so the canvas can tell whether a frame would look
/// exactly like the one last presented and skip drawing it, or which parts of the window it changes
/// and draw only those. Textures count by object and by <see cref="ITexture.Version"/>, so a render
/// target drawn into since counts as changed; shader values are recorded in their place and set
/// again when the list is replayed. Everything that is not a draw goes straight to the backend.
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

        // What a draw touches and the state it is drawn in; not part of the draw's own comparison.
        public Rect Bounds;
        public bool BoundsKnown;
        public bool Clipped;
        public Rect Clip;
        public IShader? Shader;
        // The first of the state commands recorded since the draw before this one.
        public int Run;
        // Whole pixels the draw surely paints over with nothing of what lies under it showing through.
        public Rect Cover;

        public readonly bool IsDraw => Op <= Op.Text;

        public readonly bool Same(in Command o) =>
            Op == o.Op && ReferenceEquals(Resource, o.Resource) && ReferenceEquals(Second, o.Second) && Version == o.Version
            && Rect == o.Rect && A == o.A && B == o.B && C == o.C && D == o.D && Color == o.Color
            && string.Equals(Text, o.Text, StringComparison.Ordinal) && Size.Equals(o.Size) && Spacing.Equals(o.Spacing);
    }

    private readonly IRenderer _backend;
    private readonly List<Command> _commands = new(512);
    private readonly List<int> _draws = new(512);
    private readonly List<Rect> _clips = new();
    // Positions in _draws of the draws that cover pixels whole, in order.
    private readonly List<int> _covers = new();
    // Per draw, whether a later opaque draw hides it; filled when the frame is presented.
    private readonly List<bool> _hidden = new(512);
    private Color _clear;
    private Vector2 _screenSize;
    private IShader? _shader;
    private int _run;
    private bool _drawsIntoTargets;

    public DrawList(IRenderer backend) => _backend = backend;

    public int Count => _commands.Count;

    /// <summary>Starts a new recording of a frame cleared to <paramref name="clear"/>.</summary>
    public void Start(Color clear)
    {
        _commands.Clear();
        _draws.Clear();
        _clips.Clear();
        _covers.Clear();
        _shader = null;
        _run = 0;
        _drawsIntoTargets = false;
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

    /// <summary>
    /// Puts into <paramref name="region"/> every pixel whose colour may differ between the picture of
    /// <paramref name="last"/> and this one: the old and new bounds of each draw that differs, once the
    /// draws both frames share at the start and at the end are set aside. False when the frame has to be
    /// drawn whole (another size or clear colour, or render targets drawn inside the frame).
    /// </summary>
    public bool FindChanges(DrawList last, DirtyRegion region)
    {
        region.Clear();
        if (_drawsIntoTargets || last._drawsIntoTargets || _clear != last._clear || _screenSize != last._screenSize) return false;
        int width = (int)_screenSize.X, height = (int)_screenSize.Y;
        var mine = CollectionsMarshal.AsSpan(_draws);
        var theirs = CollectionsMarshal.AsSpan(last._draws);
        int n = theirs.Length, m = mine.Length, start = 0, end = 0;
        while (start < n && start < m && Matches(last, theirs[start], mine[start])) start++;
        while (end < n - start && end < m - start && Matches(last, theirs[n - 1 - end], mine[m - 1 - end])) end++;
        // A draw in the middle is paired with the one in the same place, so a changed draw costs its own area.
        for (var k = 0; k < Math.Max(n, m) - start - end; k++)
        {
            int i = start + k, j = start + k;
            var hasOld = i < n - end;
            var hasNew = j < m - end;
            if (hasOld && hasNew && Matches(last, theirs[i], mine[j])) continue;
            if (hasOld) last.AddShown(i, region, width, height);
            if (hasNew) AddShown(j, region, width, height);
        }
        return true;
    }

    /// <summary>True when the two draws put the same pixels in the same places; the new one takes the old one's bounds.</summary>
    private bool Matches(DrawList last, int theirs, int mine)
    {
        ref readonly var a = ref CollectionsMarshal.AsSpan(last._commands)[theirs];
        ref var b = ref CollectionsMarshal.AsSpan(_commands)[mine];
        if (!a.Same(b) || a.Clipped != b.Clipped || (a.Clipped && a.Clip != b.Clip) || !ReferenceEquals(a.Shader, b.Shader)) return false;
        if (a.Shader != null && !SameRun(last, a.Run, theirs, b.Run, mine)) return false;
        if (a.BoundsKnown && !b.BoundsKnown)
        {
            b.Bounds = a.Bounds;
            b.BoundsKnown = true;
        }
        return true;
    }

    // A shaded draw also depends on the values handed to its shader just before it.
    private bool SameRun(DrawList last, int theirStart, int theirs, int myStart, int mine)
    {
        if (theirs - theirStart != mine - myStart) return false;
        var a = CollectionsMarshal.AsSpan(last._commands);
        var b = CollectionsMarshal.AsSpan(_commands);
        for (var k = 0; k < mine - myStart; k++)
            if (!a[theirStart + k].Same(b[myStart + k])) return false;
        return true;
    }

    /// <summary>
    /// Adds to the region the part of the draw at <paramref name="position"/> that shows: its bounds less
    /// what later opaque draws cover whole (a draw hidden there changes no pixel, whatever it draws).
    /// </summary>
    private void AddShown(int position, DirtyRegion region, int width, int height)
    {
        var index = _draws[position];
        var bounds = BoundsOf(index);
        if (_drawsIntoTargets || _covers.Count == 0 || _covers[^1] <= position)
        {
            region.Add(bounds, width, height);
            return;
        }
        var commands = CollectionsMarshal.AsSpan(_commands);
        bounds = Reach(index);
        Span<Rect> parts = stackalloc Rect[MaxParts];
        parts[0] = bounds;
        var count = 1;
        // A second pass lets a small cover cut the pieces a large one left (a ribbon over a band of turning lights).
        for (var pass = 0; pass < 2; pass++)
            for (var c = _covers.Count - 1; c >= 0 && _covers[c] > position && count > 0; c--)
                count = Subtract(parts, count, commands[_draws[_covers[c]]].Cover);
        for (var p = 0; p < count; p++) region.Add(parts[p], width, height);
    }

    private const int MaxParts = 16;

    /// <summary>
    /// Takes <paramref name="hole"/> out of the first <paramref name="count"/> parts where it takes a quarter of
    /// the part or more, each cut into at most four; the new count.
    /// </summary>
    private static int Subtract(Span<Rect> parts, int count, Rect hole)
    {
        Span<Rect> cut = stackalloc Rect[4];
        for (var p = 0; p < count; p++)
        {
            var r = parts[p];
            if (!r.Overlaps(hole)) continue;
            // A small bite is not worth the pieces it leaves (a hole over the whole part still takes it away).
            var bite = Intersect(r, hole);
            if (bite.Width * bite.Height < r.Width * r.Height / 4 && bite != r) continue;
            var pieces = 0;
            float top = MathF.Max(r.Y, hole.Y), bottom = MathF.Min(r.Y + r.Height, hole.Y + hole.Height);
            if (hole.Y > r.Y) cut[pieces++] = Rect.FromMinMax(r.Min, new Vector2(r.X + r.Width, hole.Y));
            if (hole.Y + hole.Height < r.Y + r.Height) cut[pieces++] = Rect.FromMinMax(new Vector2(r.X, hole.Y + hole.Height), r.Max);
            if (hole.X > r.X) cut[pieces++] = Rect.FromMinMax(new Vector2(r.X, top), new Vector2(hole.X, bottom));
            if (hole.X + hole.Width < r.X + r.Width) cut[pieces++] = Rect.FromMinMax(new Vector2(hole.X + hole.Width, top), new Vector2(r.X + r.Width, bottom));
            // Past the room for pieces, the part stays whole: more is redrawn, never less.
            if (count - 1 + pieces > parts.Length) continue;
            parts[p] = parts[count - 1];
            count--;
            for (var k = 0; k < pieces; k++) parts[count++] = cut[k];
            p--;
        }
        return count;
    }

    /// <summary>What the draw can reach: its bounds within the pixels its clip lets through.</summary>
    private Rect Reach(int index)
    {
        var bounds = BoundsOf(index);
        ref readonly var k = ref CollectionsMarshal.AsSpan(_commands)[index];
        return k.Clipped ? Intersect(bounds, ScissorPixels(k.Clip)) : bounds;
    }

    /// <summary>True when the draw at <paramref name="position"/> lies inside what a later draw covers whole.</summary>
    private bool Hidden(int position)
    {
        // Draws into a render target in the frame don't reach the window.
        if (_drawsIntoTargets || _covers.Count == 0 || _covers[^1] <= position) return false;
        var bounds = Reach(_draws[position]);
        var commands = CollectionsMarshal.AsSpan(_commands);
        for (var c = _covers.Count - 1; c >= 0 && _covers[c] > position; c--)
            if (Inside(bounds, commands[_draws[_covers[c]]].Cover)) return true;
        return false;
    }

    /// <summary>Which draws lie hidden, found once for the frame however many parts replay them.</summary>
    private void FindHidden()
    {
        _hidden.Clear();
        for (var p = 0; p < _draws.Count; p++) _hidden.Add(Hidden(p));
    }

    /// <summary>The command index of the last draw that covers the whole area, or -1.</summary>
    private int LastCovering(Rect area)
    {
        if (_drawsIntoTargets) return -1;
        var commands = CollectionsMarshal.AsSpan(_commands);
        for (var c = _covers.Count - 1; c >= 0; c--)
        {
            var index = _draws[_covers[c]];
            if (Inside(area, commands[index].Cover)) return index;
        }
        return -1;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    // The pixels a clip lets through: the backend rounds its edges to the nearest pixel.
    private static Rect ScissorPixels(Rect clip)
    {
        var min = new Vector2(MathF.Round(clip.X), MathF.Round(clip.Y));
        return Rect.FromMinMax(min, Vector2.Max(min, new Vector2(MathF.Round(clip.X + clip.Width), MathF.Round(clip.Y + clip.Height))));
    }

    // An upright quad of an opaque colour, or of an opaque texture at full tint, unshaded: every pixel
    // whose centre lies inside it (by more than the rasteriser's rounding) and inside its clip is painted over whole.
    private static bool CoverOf(in Command k, out Rect cover)
    {
        cover = default;
        if (k.Shader != null || k.Color.A < 1f) return false;
        if (k.Op == Op.Texture ? !((ITexture)k.Resource!).Opaque : k.Op != Op.Rectangle) return false;
        var upright = (k.A.Y == k.B.Y && k.B.X == k.C.X && k.C.Y == k.D.Y && k.D.X == k.A.X)
            || (k.A.X == k.B.X && k.B.Y == k.C.Y && k.C.X == k.D.X && k.D.Y == k.A.Y);
        if (!upright) return false;
        // Pixel p is inside when p + 0.5 lies an eighth of a pixel or more within the quad's edges.
        var low = Vector2.Min(Vector2.Min(k.A, k.B), Vector2.Min(k.C, k.D)) - new Vector2(0.375f);
        var high = Vector2.Max(Vector2.Max(k.A, k.B), Vector2.Max(k.C, k.D)) - new Vector2(0.625f);
        var min = new Vector2(MathF.Ceiling(low.X), MathF.Ceiling(low.Y));
        var max = new Vector2(MathF.Floor(high.X), MathF.Floor(high.Y)) + Vector2.One;
        if (k.Clipped)
        {
            var clip = ScissorPixels(k.Clip);
            min = Vector2.Max(min, clip.Min);
            max = Vector2.Min(max, clip.Max);
        }
        if (max.X <= min.X || max.Y <= min.Y) return false;
        cover = Rect.FromMinMax(min, max);
        return true;
    }

    private Rect BoundsOf(int index)
    {
        ref var k = ref CollectionsMarshal.AsSpan(_commands)[index];
        if (!k.BoundsKnown)
        {
            // Glyphs reach past the measured line (accents, tails, the atlas's padding); half the size covers them.
            var size = _backend.MeasureText((IFont)k.Resource!, k.Text!, k.Size, k.Spacing);
            var pad = k.Size / 2 + 2;
            k.Bounds = Clipped(new Rect(k.A.X - pad, k.A.Y - pad, size.X + 2 * pad, size.Y + 2 * pad), k.Clipped, k.Clip);
            k.BoundsKnown = true;
        }
        return k.Bounds;
    }

    private static Rect Clipped(Rect r, bool clipped, Rect clip)
    {
        if (!clipped) return r;
        // The backend rounds its clip to whole pixels.
        var min = Vector2.Max(r.Min, clip.Min - Vector2.One);
        var max = Vector2.Max(min, Vector2.Min(r.Max, clip.Max + Vector2.One));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Draws the recording as one presented frame.</summary>
    public void Present()
    {
        FindHidden();
        _backend.BeginFrame(_clear);
        try
        {
            Replay(null, -1);
        }
        finally
        {
            _backend.EndFrame();
        }
    }

    /// <summary>
    /// Draws only the region over the picture the backend kept from the last frame: each rectangle is
    /// cleared and every draw that touches it drawn again, in order, clipped to it. False, with nothing
    /// drawn, when the backend kept no picture.
    /// </summary>
    public bool PresentOver(DirtyRegion region)
    {
        Span<Rect> areas = stackalloc Rect[region.Count];
        for (var i = 0; i < areas.Length; i++) areas[i] = region[i];
        if (!_backend.BeginFrameOverLast(areas)) return false;
        FindHidden();
        try
        {
            foreach (var area in areas)
            {
                _backend.PushScissor(area);
                // Under a draw that covers the whole area, neither the clear nor anything before it shows.
                var floor = LastCovering(area);
                if (floor < 0) _backend.Clear(_clear);
                Replay(area, floor);
                _backend.PopScissor();
            }
        }
        finally
        {
            _backend.EndFrame();
        }
        return true;
    }

    /// <summary>Replays the commands, drawing none before <paramref name="floor"/> nor any hidden under a later opaque draw.</summary>
    private void Replay(Rect? area, int floor)
    {
        var r = _backend;
        Span<Vector2> quad = stackalloc Vector2[4];
        var commands = CollectionsMarshal.AsSpan(_commands);
        var depth = 0;
        var position = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var k = ref commands[i];
            if (k.IsDraw)
            {
                var hidden = i < floor || _hidden[position];
                position++;
                if (hidden) continue;
            }
            if (area is { } a && k.IsDraw && !BoundsOf(i).Overlaps(a)) continue;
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
                case Op.PushScissor:
                    r.PushScissor(k.Rect);
                    depth++;
                    break;
                case Op.PopScissor:
                    // Never past the region's own clip.
                    if (area != null && depth == 0) break;
                    r.PopScissor();
                    depth--;
                    break;
                case Op.BeginShader: r.BeginShader((IShader)k.Resource!); break;
                case Op.EndShader: r.EndShader(); break;
                case Op.SetFloat: ((IShader)k.Resource!).SetFloat(k.Text!, k.Size); break;
                case Op.SetTexture: ((IShader)k.Resource!).SetTexture(k.Text!, (ITexture)k.Second!); break;
                case Op.BeginRenderTexture: r.BeginRenderTexture((IRenderTexture)k.Resource!); break;
                case Op.EndRenderTexture: r.EndRenderTexture(); break;
            }
        }
        if (area != null)
            for (; depth > 0; depth--) r.PopScissor();
    }

    private void AddDraw(Command k)
    {
        k.Clipped = _clips.Count > 0;
        if (k.Clipped) k.Clip = _clips[^1];
        k.Shader = _shader;
        k.Run = _run;
        if (k.Op != Op.Text)
        {
            var min = Vector2.Min(Vector2.Min(k.A, k.B), Vector2.Min(k.C, k.D)) - Vector2.One;
            var max = Vector2.Max(Vector2.Max(k.A, k.B), Vector2.Max(k.C, k.D)) + Vector2.One;
            k.Bounds = Clipped(Rect.FromMinMax(min, max), k.Clipped, k.Clip);
            k.BoundsKnown = true;
        }
        if (CoverOf(k, out k.Cover)) _covers.Add(_draws.Count);
        _draws.Add(_commands.Count);
        _commands.Add(k);
        _run = _commands.Count;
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
        AddDraw(new Command
        {
            Op = Op.Texture, Resource = texture, Version = texture.Version, Rect = source,
            A = quad[0], B = quad[1], C = quad[2], D = quad[3], Color = tint,
        });
    }

    public void DrawRectangle(ReadOnlySpan<Vector2> quad, Color color)
    {
        if (quad.Length < 4) throw new ArgumentException("A quad has four corners.", nameof(quad));
        AddDraw(new Command { Op = Op.Rectangle, A = quad[0], B = quad[1], C = quad[2], D = quad[3], Color = color });
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        AddDraw(new Command { Op = Op.Text, Resource = font, Text = text, A = position, Size = size, Spacing = spacing, Color = color });
    }

    public Vector2 MeasureText(IFont font, string text, float size, float spacing) => _backend.MeasureText(font, text, size, spacing);

    public void PushScissor(Rect pixels)
    {
        // Nested clips intersect, as the backend's do.
        _clips.Add(_clips.Count == 0 ? pixels : Intersect(_clips[^1], pixels));
        _commands.Add(new Command { Op = Op.PushScissor, Rect = pixels });
    }

    public void PopScissor()
    {
        if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
        _commands.Add(new Command { Op = Op.PopScissor });
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        return Rect.FromMinMax(min, Vector2.Max(min, Vector2.Min(a.Max, b.Max)));
    }

    public void BeginShader(IShader shader)
    {
        _shader = shader;
        _commands.Add(new Command { Op = Op.BeginShader, Resource = shader });
    }

    public void EndShader()
    {
        _shader = null;
        _commands.Add(new Command { Op = Op.EndShader });
    }

    public void BeginRenderTexture(IRenderTexture target)
    {
        _drawsIntoTargets = true;
        _commands.Add(new Command { Op = Op.BeginRenderTexture, Resource = target });
    }

    public void EndRenderTexture() => _commands.Add(new Command { Op = Op.EndRenderTexture });

    public int FrameCount => _backend.FrameCount;
    public bool BeginFrameOverLast(ReadOnlySpan<Rect> changed) => throw new NotSupportedException("A recording has no picture to draw over.");
    public void Clear(Color color) => throw new NotSupportedException("A recording starts cleared.");

    public ITexture? LoadTexture(byte[] encoded, bool halfResolution = false) => _backend.LoadTexture(encoded, halfResolution);
    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => _backend.CreateTexture(width, height, rgba);
    public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints) => _backend.LoadFont(path, baseSize, codepoints);
    public IShader? LoadShader(string fragmentSource) => _backend.LoadShader(fragmentSource);
    public IRenderTexture CreateRenderTexture(int width, int height) => _backend.CreateRenderTexture(width, height);
    public void TakeScreenshot(string pngPath) => _backend.TakeScreenshot(pngPath);
}
