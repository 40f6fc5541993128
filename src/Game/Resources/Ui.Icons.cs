/// <summary>Small white icon sprites drawn once per renderer, tinted by the images that show them.</summary>
public static partial class Ui
{
    private const int IconSize = 64;
    private const int GlowSize = 256;
    private const int ShadowWidth = 100, ShadowHeight = 125, ShadowBlur = 6;
    private static (IRenderer renderer, Sprite sprite)? _triangle;
    private static (IRenderer renderer, Sprite sprite)? _glow;
    private static (IRenderer renderer, Sprite sprite)? _softShadow;

    /// <summary>
    /// Soft light rays fading out from the middle, their strength baked in so the image may show at
    /// full alpha. Large enough that, spread behind a whole picture, it shows no stepped edge; the
    /// rays let a slow turn read.
    /// </summary>
    public static Sprite? Glow => Cached(ref _glow, "glow", GlowSize, GlowSize, (x, y) =>
    {
        const float r = GlowSize / 2f;
        float dx = x + 0.5f - r, dy = y + 0.5f - r;
        var d = MathF.Sqrt(dx * dx + dy * dy) / r;
        if (d >= 1) return 0;
        var end = Math.Clamp((1 - d) / 0.3f, 0, 1);
        var falloff = (1 - d * d) * end * end * (3 - 2 * end);
        var rays = 0.55f + 0.45f * MathF.Pow(MathF.Cos(6 * MathF.Atan2(dy, dx)), 2);
        return 0.8f * falloff * rays;
    });

    /// <summary>A rectangle whose edges fade to nothing, its strength baked in, for a shadow shown at full image alpha.</summary>
    public static Sprite? SoftShadow => Cached(ref _softShadow, "soft_shadow", ShadowWidth, ShadowHeight, (x, y) =>
    {
        float px = x + 0.5f, py = y + 0.5f;
        var edge = MathF.Min(MathF.Min(px, ShadowWidth - px), MathF.Min(py, ShadowHeight - py)) - 0.5f;
        var t = Math.Clamp(edge / ShadowBlur, 0, 1);
        return 0.3f * t * t * (3 - 2 * t);
    });

    private static readonly Dictionary<(int w, int h, float r), (IRenderer renderer, Sprite sprite)?> _rounded = [];

    /// <summary>
    /// A white rounded rectangle in one sprite, for an image that is recoloured as a whole (a moving
    /// highlight). Stretched to a size of the same proportions, its corners stay round.
    /// </summary>
    public static Sprite? RoundedSprite(int width, int height, float radius)
    {
        var key = (width, height, radius);
        var entry = _rounded.GetValueOrDefault(key);
        var sprite = Cached(ref entry, "rounded", width, height, (x, y) =>
        {
            var qx = MathF.Max(MathF.Abs(x + 0.5f - width / 2f) - (width / 2f - radius), 0);
            var qy = MathF.Max(MathF.Abs(y + 0.5f - height / 2f) - (height / 2f - radius), 0);
            return 0.5f - (MathF.Sqrt(qx * qx + qy * qy) - radius);
        });
        _rounded[key] = entry;
        return sprite;
    }

    private static Sprite? Cached(ref (IRenderer renderer, Sprite sprite)? cache, string name, int w, int h, Func<int, int, float> alpha)
    {
        var renderer = EngineLoop.Current?.Renderer;
        if (renderer == null) return null;
        if (cache is { } cached && cached.renderer == renderer) return cached.sprite;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(Math.Clamp(alpha(x, y), 0, 1) * 255);
            }
        var sprite = new Sprite(renderer.CreateTexture(w, h, rgba), name: name);
        cache = (renderer, sprite);
        return sprite;
    }

    /// <summary>A right-pointing antialiased triangle (the play sign).</summary>
    public static Sprite? Triangle
    {
        get
        {
            var renderer = EngineLoop.Current?.Renderer;
            if (renderer == null) return null;
            if (_triangle is { } cached && cached.renderer == renderer) return cached.sprite;
            var rgba = new byte[IconSize * IconSize * 4];
            const float s = IconSize;
            for (var y = 0; y < IconSize; y++)
                for (var x = 0; x < IconSize; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    // Inside the left edge and under both slanted edges, softened over one pixel.
                    var left = px - 4;
                    var slope = (s - 8) / (s / 2 - 4);
                    var upper = (py - 4) * slope - (px - 4);
                    var lower = (s - 4 - py) * slope - (px - 4);
                    var d = MathF.Min(left, MathF.Min(upper / MathF.Sqrt(1 + slope * slope), lower / MathF.Sqrt(1 + slope * slope)));
                    var a = Math.Clamp(d + 0.5f, 0, 1);
                    var i = (y * IconSize + x) * 4;
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                    rgba[i + 3] = (byte)(a * 255);
                }
            var sprite = new Sprite(renderer.CreateTexture(IconSize, IconSize, rgba), name: "triangle");
            _triangle = (renderer, sprite);
            return sprite;
        }
    }

    /// <summary>
    /// The round close button of a dialog card, in its top-right corner; the caller adds what a tap does.
    /// The cross is two thin bars, so it needs no glyph beyond ASCII.
    /// </summary>
    public static GameObject CloseButton(float size) =>
        new GameObject("Close") { Rect = Rect.Anchored(Anchor.TopRight, size: (size, size), pos: (-28, -28), pivot: (1, 1)) }
            .With(new Image { Sprite = Dot, Color = Palette.Track })
            .Child(CrossBar("Bar1", 45))
            .Child(CrossBar("Bar2", -45));

    private static GameObject CrossBar(string name, float angle)
    {
        var bar = new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (48, 9)) }
            .With(new Image { Color = Palette.BodyInk, RaycastTarget = false });
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        return bar;
    }
}
