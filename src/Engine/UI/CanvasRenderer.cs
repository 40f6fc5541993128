using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>
/// Walks the scene in hierarchy order into a flat list of graphics (with their group alpha,
/// clip rectangle and hit rules), then records its draws and presents them through
/// <see cref="IRenderer"/> unless they equal the frame last presented. The same list,
/// read back to front, answers hit tests, so what is drawn on top takes the hit. Only roots
/// that carry a <see cref="Canvas"/> are drawn.
/// </summary>
public sealed class CanvasRenderer
{
    internal struct Item
    {
        public Graphic graphic;
        public float alpha;
        public Rect clip;
        public bool clipped;
        public bool hittable;
    }

    private struct Deferred
    {
        public Canvas canvas;
        public float alpha;
        public bool hittable;
        public int order;
        public int sequence;
    }

    private readonly EngineLoop _loop;
    private readonly List<Item> _items = new(256);
    private readonly List<Deferred> _deferred = new();
    private readonly Vector2[] _quad = new Vector2[4];
    private readonly Vector3[] _corners = new Vector3[4];
    private int _modalFloor;
    private DrawList _record;
    private DrawList _presented;
    private bool _invalid = true;

    internal CanvasRenderer(EngineLoop loop)
    {
        _loop = loop;
        _record = new DrawList(loop.renderer);
        _presented = new DrawList(loop.renderer);
    }

    private IRenderer renderer => _loop.renderer;
    private Camera camera => _loop.camera;

    /// <summary>Number of graphics drawn in the last pass.</summary>
    public int drawnCount { get; private set; }

    /// <summary>Frames drawn and presented, and frames skipped because they would have looked the same.</summary>
    public int presentedCount { get; private set; }
    public int skippedCount { get; private set; }

    /// <summary>
    /// Records the frame's draws; draws and presents them only when they differ from the frame last
    /// presented (or <paramref name="force"/> is set, or the screen was invalidated). A still picture
    /// then costs no drawing at all.
    /// </summary>
    /// <returns>True when the frame was presented.</returns>
    public bool Render(bool force = false)
    {
        Build();
        var r = _record;
        r.Start(_loop.clearColor);
        var scissor = false;
        Rect current = default;
        drawnCount = 0;
        try
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.clipped != scissor || (it.clipped && it.clip != current))
                {
                    if (scissor) r.PopScissor();
                    if (it.clipped) r.PushScissor(it.clip);
                    scissor = it.clipped;
                    current = it.clip;
                }
                if (it.alpha <= 0 || it.graphic.color.a <= 0) continue;
                it.graphic.Draw(this, it.alpha);
                drawnCount++;
            }
            if (scissor) r.PopScissor();
            DrawLetterbox();
            _loop.toast.Draw(r, camera);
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
            skippedCount++;
            return false;
        }
        r.Present();
        presentedCount++;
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
        renderer.BeginFrame(_loop.clearColor);
        renderer.EndFrame();
        _invalid = true;
    }

    /// <summary>The topmost raycast target under a screen point; modal screens block what lies under them.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Build();
        if (!camera.viewport.Contains(screenPoint)) return null;
        for (var i = _items.Count - 1; i >= _modalFloor; i--)
        {
            var it = _items[i];
            if (!it.hittable || !it.graphic.raycastTarget) continue;
            if (it.clipped && !it.clip.Contains(screenPoint)) continue;
            if (Contains(it.graphic, screenPoint)) return it.graphic;
        }
        return null;
    }

    internal void Build()
    {
        camera.Refresh();
        _items.Clear();
        _deferred.Clear();
        _modalFloor = 0;
        var roots = _loop.scene.roots;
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
                while (b >= done && (_deferred[b].order > x.order || _deferred[b].order == x.order && _deferred[b].sequence > x.sequence))
                {
                    _deferred[b + 1] = _deferred[b];
                    b--;
                }
                _deferred[b + 1] = x;
            }
            var d = _deferred[done++];
            Walk(d.canvas.gameObject, d.alpha, false, default, d.hittable, false);
        }
    }

    private void Walk(GameObject obj, float alpha, bool clipped, Rect clip, bool hittable, bool deferNested)
    {
        if (!obj.activeSelf || obj.isDestroyed) return;
        var t = obj.transform;
        Graphic? graphic = null;
        var count = obj.componentCount;
        for (var i = 1; i < count; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case Canvas { overrideSorting: true } canvas when deferNested && t.parent != null:
                    _deferred.Add(new Deferred { canvas = canvas, alpha = alpha, hittable = hittable, order = canvas.sortingOrder, sequence = _deferred.Count });
                    return;
                case CanvasGroup group:
                    alpha *= group.alpha;
                    hittable &= group.blocksRaycasts;
                    break;
                case ModalBlocker:
                    _modalFloor = _items.Count;
                    break;
                case LayoutGroup layout when !layout.isDestroyed:
                    layout.Apply();
                    break;
                case Graphic g when graphic == null && !g.isDestroyed && g.enabled:
                    graphic = g;
                    break;
            }
        }
        if (graphic != null)
            _items.Add(new Item { graphic = graphic, alpha = alpha, clip = clip, clipped = clipped, hittable = hittable });
        if (obj.GetComponent<RectMask>() != null)
        {
            var own = ScreenBounds(t);
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
        }
        var children = t.children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].gameObject, alpha, clipped, clip, hittable, true);
    }

    internal void DrawImage(Image image, float groupAlpha)
    {
        var rect = image.drawRect;
        var fill = image.fillAmount;
        if (fill <= 0) return;
        if (fill < 1) rect = new Rect(rect.x, rect.y, rect.width * fill, rect.height);
        var m = image.transform.localToWorldMatrix;
        ProjectQuad(rect, m);
        var tint = image.color;
        tint = tint.WithAlpha(tint.a * groupAlpha);
        var material = image.material;
        var r = _record;
        if (material?.shader != null)
        {
            // Only a shader whose picture moves with time is redrawn as time goes on.
            if (material.movesWithTime)
                r.SetFloat(material.shader, Material.TimeProperty, (float)_loop.time.time);
            material.Record(r);
            r.BeginShader(material.shader);
        }
        if (image.sprite != null)
        {
            var source = image.sprite.rect;
            if (fill < 1) source = new Rect(source.x, source.y, source.width * fill, source.height);
            r.DrawTexture(image.sprite.texture, source, _quad, tint);
        }
        else r.DrawRectangle(_quad, tint);
        if (material?.shader != null) r.EndShader();
    }

    internal void DrawParticles(ParticleSystem system, float groupAlpha)
    {
        var all = system.particles;
        if (all.Length == 0) return;
        var m = system.transform.localToWorldMatrix;
        var sprite = system.sprite;
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var p = ref all[i];
            var half = p.size / 2;
            ProjectQuad(new Rect(p.position.X - half, p.position.Y - half, p.size, p.size), m);
            var tint = system.ColorOf(p);
            tint = tint.WithAlpha(tint.a * groupAlpha);
            if (tint.a <= 0) continue;
            if (sprite != null) _record.DrawTexture(sprite.texture, sprite.rect, _quad, tint);
            else _record.DrawRectangle(_quad, tint);
        }
    }

    internal void DrawLabel(Label label, float groupAlpha)
    {
        if (label.text.Length == 0) return;
        label.Layout(renderer);
        var t = label.transform;
        var r = t.rect;
        t.GetWorldCorners(_corners);
        var topLeft = camera.WorldToScreen(_corners[1]);
        var topRight = camera.WorldToScreen(_corners[2]);
        var pixelsPerUnit = r.width > 0 ? Vector2.Distance(topLeft, topRight) / r.width : camera.pixelsPerCanvasUnit * t.lossyScale.X * Units.CanvasPerWorld;
        var font = label.font ?? renderer.defaultFont;
        var runs = label.runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var c = run.color ?? label.color;
            c = c.WithAlpha(c.a * label.color.a * groupAlpha);
            _record.DrawText(font, run.text, topLeft + run.offset * pixelsPerUnit, label.fontSize * pixelsPerUnit,
                label.characterSpacing * pixelsPerUnit, c);
        }
    }

    private void ProjectQuad(Rect r, Matrix4x4 m)
    {
        // Quad order for the backend: top-left, top-right, bottom-right, bottom-left.
        _quad[0] = camera.WorldToScreen(Vector3.Transform(new Vector3(r.x, r.y + r.height, 0), m));
        _quad[1] = camera.WorldToScreen(Vector3.Transform(new Vector3(r.x + r.width, r.y + r.height, 0), m));
        _quad[2] = camera.WorldToScreen(Vector3.Transform(new Vector3(r.x + r.width, r.y, 0), m));
        _quad[3] = camera.WorldToScreen(Vector3.Transform(new Vector3(r.x, r.y, 0), m));
    }

    private bool Contains(Graphic g, Vector2 p)
    {
        var rect = g is Image image ? image.drawRect : g.transform.rect;
        ProjectQuad(rect, g.transform.localToWorldMatrix);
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
            var s = camera.WorldToScreen(_corners[i]);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.FromMinMax(min, max);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.min, b.min);
        var max = Vector2.Max(min, Vector2.Min(a.max, b.max));
        return Rect.FromMinMax(min, max);
    }

    private void DrawLetterbox()
    {
        var v = camera.viewport;
        var s = camera.screenSize;
        var bar = Color.FromBytes(0x2B, 0x2A, 0x28);
        if (v.x > 0.5f)
        {
            Fill(new Rect(0, 0, v.x, s.Y), bar);
            Fill(new Rect(v.x + v.width, 0, s.X - v.x - v.width, s.Y), bar);
        }
        if (v.y > 0.5f)
        {
            Fill(new Rect(0, 0, s.X, v.y), bar);
            Fill(new Rect(0, v.y + v.height, s.X, s.Y - v.y - v.height), bar);
        }
    }

    private void Fill(Rect r, Color c)
    {
        _quad[0] = new Vector2(r.x, r.y);
        _quad[1] = new Vector2(r.x + r.width, r.y);
        _quad[2] = new Vector2(r.x + r.width, r.y + r.height);
        _quad[3] = new Vector2(r.x, r.y + r.height);
        _record.DrawRectangle(_quad, c);
    }
}
