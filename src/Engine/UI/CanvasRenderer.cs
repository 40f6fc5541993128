using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>
/// Walks the scene in hierarchy order into a flat list of graphics (with their group alpha,
/// clip rectangle and hit rules), then records its draws and presents them through
/// <see cref="IRenderer"/> unless they equal the frame last presented; over a picture the backend
/// kept, only the parts of the window that changed are drawn again. The same list,
/// read back to front, answers hit tests, so what is drawn on top takes the hit. Only roots
/// that carry a <see cref="Canvas"/> are drawn.
/// </summary>
public sealed class CanvasRenderer
{
    internal struct Item
    {
        public Graphic Graphic;
        public float Alpha;
        public Rect Clip;
        public bool Clipped;
        public bool Hittable;
    }

    private struct Deferred
    {
        public Canvas Canvas;
        public float Alpha;
        public bool Hittable;
        public int Order;
        public int Sequence;
    }

    private readonly EngineLoop _loop;
    private readonly List<Item> _items = new(256);
    private readonly List<Deferred> _deferred = new();
    private readonly Vector2[] _quad = new Vector2[4];
    private readonly Vector3[] _corners = new Vector3[4];
    private int _modalFloor;
    private DrawList _record;
    private DrawList _presented;
    private readonly DirtyRegion _changed = new();
    private bool _invalid = true;
    private int _presentedFrame = -1;

    internal CanvasRenderer(EngineLoop loop)
    {
        _loop = loop;
        _record = new DrawList(loop.Renderer);
        _presented = new DrawList(loop.Renderer);
    }

    private IRenderer Renderer => _loop.Renderer;
    private Camera Camera => _loop.Camera;

    /// <summary>Number of graphics drawn in the last pass.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Frames drawn and presented, and frames skipped because they would have looked the same.</summary>
    public int presentedCount { get; private set; }
    public int SkippedCount { get; private set; }
    /// <summary>Frames of <see cref="presentedCount"/> that redrew only the parts of the window that changed.</summary>
    public int PartialCount { get; private set; }
    /// <summary>Pixels drawn by the presented frames, a whole frame counting the whole window.</summary>
    public long RedrawnPixels { get; private set; }

    /// <summary>
    /// Whether a frame that changes part of the window redraws only that part (the default). Off, every
    /// changed frame is drawn whole: the pictures must be the same either way.
    /// </summary>
    public bool RedrawOnlyChanges { get; set; } = true;

    // Past this share of the window a whole frame costs no more than its parts, and takes one pass.
    private const float MostOfTheWindow = 0.7f;

    /// <summary>
    /// Records the frame's draws; draws and presents them only when they differ from the frame last
    /// presented (or <paramref name="force"/> is set, or the screen was invalidated). A still picture
    /// then costs no drawing at all, and a frame that changes a part of the window draws that part
    /// (a forced or invalidated frame is drawn whole).
    /// </summary>
    /// <returns>True when the frame was presented.</returns>
    public bool Render(bool force = false)
    {
        Build();
        var r = _record;
        r.Start(_loop.ClearColor);
        var scissor = false;
        Rect current = default;
        DrawnCount = 0;
        try
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Clipped != scissor || (it.Clipped && it.Clip != current))
                {
                    if (scissor) r.PopScissor();
                    if (it.Clipped) r.PushScissor(it.Clip);
                    scissor = it.Clipped;
                    current = it.Clip;
                }
                if (it.Alpha <= 0 || it.Graphic.Color.A <= 0) continue;
                it.Graphic.Draw(this, it.Alpha);
                DrawnCount++;
            }
            if (scissor) r.PopScissor();
            DrawLetterbox();
            _loop.Toast.Draw(r, Camera);
        }
        catch
        {
            // What was drawn before the failure still shows, as it would have drawing directly.
            _invalid = true;
            r.Present();
            presentedCount++;
            throw;
        }
        if (!force && !_invalid && r.SameAs(_presented))
        {
            SkippedCount++;
            return false;
        }
        if (!force && !_invalid && RedrawOnlyChanges && _presentedFrame == Renderer.FrameCount && r.FindChanges(_presented, _changed))
        {
            var screen = Renderer.ScreenSize;
            if (_changed.Count == 0)
            {
                // Only draws nobody sees differ (off screen, under a clip).
                (_record, _presented) = (_presented, r);
                SkippedCount++;
                return false;
            }
            if (_changed.Area < MostOfTheWindow * screen.X * screen.Y && r.PresentOver(_changed))
            {
                PartialCount++;
                RedrawnPixels += _changed.Area;
                return Presented(r);
            }
        }
        r.Present();
        RedrawnPixels += (long)(Renderer.ScreenSize.X * Renderer.ScreenSize.Y);
        return Presented(r);
    }

    private bool Presented(DrawList r)
    {
        presentedCount++;
        _presentedFrame = Renderer.FrameCount;
        (_record, _presented) = (_presented, r);
        _invalid = false;
        return true;
    }

    /// <summary>The picture on screen is lost (exposed, resized, restored) or unknown: the next frame is drawn whatever it holds.</summary>
    public void Invalidate() => _invalid = true;

    /// <summary>Presents a frame with nothing drawn on it; the layout is brought up to date as a drawn frame would.</summary>
    public void PresentBlank()
    {
        Build();
        Renderer.BeginFrame(_loop.ClearColor);
        Renderer.EndFrame();
        _invalid = true;
    }

    /// <summary>The topmost raycast target under a screen point; modal screens block what lies under them.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Build();
        if (!Camera.Viewport.Contains(screenPoint)) return null;
        for (var i = _items.Count - 1; i >= _modalFloor; i--)
        {
            var it = _items[i];
            if (!it.Hittable || !it.Graphic.RaycastTarget) continue;
            if (it.Clipped && !it.Clip.Contains(screenPoint)) continue;
            if (Contains(it.Graphic, screenPoint)) return it.Graphic;
        }
        return null;
    }

    internal void Build()
    {
        Camera.Refresh();
        _items.Clear();
        _deferred.Clear();
        _modalFloor = 0;
        var roots = _loop.Scene.Roots;
        // Graphics draw only inside a canvas: a copy made at the root, not yet moved to its place,
        // would otherwise show for a frame at world scale.
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<Canvas>() != null) Walk(roots[i], 1, false, default, true, true);
        var done = 0;
        while (done < _deferred.Count)
        {
            // Stable by order, then by discovery.
            for (var a = done + 1; a < _deferred.Count; a++)
            {
                var x = _deferred[a];
                var b = a - 1;
                while (b >= done && (_deferred[b].Order > x.Order || _deferred[b].Order == x.Order && _deferred[b].Sequence > x.Sequence))
                {
                    _deferred[b + 1] = _deferred[b];
                    b--;
                }
                _deferred[b + 1] = x;
            }
            var d = _deferred[done++];
            Walk(d.Canvas.GameObject, d.Alpha, false, default, d.Hittable, false);
        }
    }

    private void Walk(GameObject obj, float alpha, bool clipped, Rect clip, bool hittable, bool deferNested)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var t = obj.Transform;
        Graphic? graphic = null;
        var count = obj.ComponentCount;
        for (var i = 1; i < count; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case Canvas { OverrideSorting: true } canvas when deferNested && t.Parent != null:
                    _deferred.Add(new Deferred { Canvas = canvas, Alpha = alpha, Hittable = hittable, Order = canvas.SortingOrder, Sequence = _deferred.Count });
                    return;
                case CanvasGroup group:
                    alpha *= group.Alpha;
                    hittable &= group.BlocksRaycasts;
                    break;
                case ModalBlocker:
                    _modalFloor = _items.Count;
                    break;
                case LayoutGroup layout when !layout.IsDestroyed:
                    layout.Apply();
                    break;
                case Graphic g when graphic == null && !g.IsDestroyed && g.Enabled:
                    graphic = g;
                    break;
            }
        }
        if (graphic != null)
            _items.Add(new Item { Graphic = graphic, Alpha = alpha, Clip = clip, Clipped = clipped, Hittable = hittable });
        if (obj.GetComponent<RectMask>() != null)
        {
            var own = ScreenBounds(t);
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].GameObject, alpha, clipped, clip, hittable, true);
    }

    internal void DrawImage(Image image, float groupAlpha)
    {
        var rect = image.DrawRect;
        var fill = image.FillAmount;
        if (fill <= 0) return;
        if (fill < 1) rect = new Rect(rect.X, rect.Y, rect.Width * fill, rect.Height);
        var m = image.Transform.LocalToWorldMatrix;
        ProjectQuad(rect, m);
        var tint = image.Color;
        tint = tint.WithAlpha(tint.A * groupAlpha);
        var material = image.Material;
        var r = _record;
        if (material?.Shader != null)
        {
            // Only a shader whose picture moves with time is redrawn as time goes on.
            if (material.MovesWithTime)
                r.SetFloat(material.Shader, Material.TimeProperty, (float)_loop.Time.Time);
            material.Record(r);
            r.BeginShader(material.Shader);
        }
        if (image.Sprite != null)
        {
            var source = image.Sprite.Rect;
            if (fill < 1) source = new Rect(source.X, source.Y, source.Width * fill, source.Height);
            r.DrawTexture(image.Sprite.Texture, source, _quad, tint);
        }
        else r.DrawRectangle(_quad, tint);
        if (material?.Shader != null) r.EndShader();
    }

    internal void DrawParticles(ParticleSystem system, float groupAlpha)
    {
        var all = system.Particles;
        if (all.Length == 0) return;
        var m = system.Transform.LocalToWorldMatrix;
        var sprite = system.Sprite;
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var p = ref all[i];
            var half = p.Size / 2;
            ProjectQuad(new Rect(p.Position.X - half, p.Position.Y - half, p.Size, p.Size), m);
            var tint = system.ColorOf(p);
            tint = tint.WithAlpha(tint.A * groupAlpha);
            if (tint.A <= 0) continue;
            if (sprite != null) _record.DrawTexture(sprite.Texture, sprite.Rect, _quad, tint);
            else _record.DrawRectangle(_quad, tint);
        }
    }

    internal void DrawLabel(Label label, float groupAlpha)
    {
        if (label.Text.Length == 0) return;
        label.Layout(Renderer);
        var t = label.Transform;
        var r = t.Rect;
        t.GetWorldCorners(_corners);
        var topLeft = Camera.WorldToScreen(_corners[1]);
        var topRight = Camera.WorldToScreen(_corners[2]);
        var pixelsPerUnit = r.Width > 0 ? Vector2.Distance(topLeft, topRight) / r.Width : Camera.PixelsPerCanvasUnit * t.LossyScale.X * Units.CanvasPerWorld;
        var font = label.Font ?? Renderer.DefaultFont;
        var runs = label.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var c = run.Color ?? label.Color;
            c = c.WithAlpha(c.A * label.Color.A * groupAlpha);
            _record.DrawText(font, run.Text, topLeft + run.Offset * pixelsPerUnit, label.FontSize * pixelsPerUnit,
                label.CharacterSpacing * pixelsPerUnit, c);
        }
    }

    private void ProjectQuad(Rect r, Matrix4x4 m)
    {
        // Quad order for the backend: top-left, top-right, bottom-right, bottom-left.
        _quad[0] = Camera.WorldToScreen(Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m));
        _quad[1] = Camera.WorldToScreen(Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m));
        _quad[2] = Camera.WorldToScreen(Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m));
        _quad[3] = Camera.WorldToScreen(Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
    }

    private bool Contains(Graphic g, Vector2 p)
    {
        var rect = g is Image image ? image.DrawRect : g.Transform.Rect;
        ProjectQuad(rect, g.Transform.LocalToWorldMatrix);
        // Inside a convex quad: the point is on the same side of all four edges.
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = _quad[i];
            var b = _quad[(i + 1) & 3];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-4f) continue;
            var s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }

    internal Rect ScreenBounds(RectTransform t)
    {
        t.GetWorldCorners(_corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var s = Camera.WorldToScreen(_corners[i]);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.FromMinMax(min, max);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    private void DrawLetterbox()
    {
        var v = Camera.Viewport;
        var s = Camera.ScreenSize;
        var bar = Color.FromBytes(0x2B, 0x2A, 0x28);
        if (v.X > 0.5f)
        {
            Fill(new Rect(0, 0, v.X, s.Y), bar);
            Fill(new Rect(v.X + v.Width, 0, s.X - v.X - v.Width, s.Y), bar);
        }
        if (v.Y > 0.5f)
        {
            Fill(new Rect(0, 0, s.X, v.Y), bar);
            Fill(new Rect(0, v.Y + v.Height, s.X, s.Y - v.Y - v.Height), bar);
        }
    }

    private void Fill(Rect r, Color c)
    {
        _quad[0] = new Vector2(r.X, r.Y);
        _quad[1] = new Vector2(r.X + r.Width, r.Y);
        _quad[2] = new Vector2(r.X + r.Width, r.Y + r.Height);
        _quad[3] = new Vector2(r.X, r.Y + r.Height);
        _record.DrawRectangle(_quad, c);
    }
}
