/// <summary>The streak's fire: a white teardrop flame drawn once per renderer, tinted by the images that show it.</summary>
public static partial class Ui
{
    private const int FlameWidth = 96, FlameHeight = 128;
    private static (IRenderer renderer, Sprite sprite)? _flame;

    public static Sprite? Flame => Cached(ref _flame, "flame", FlameWidth, FlameHeight, (x, y) =>
    {
        // 4 x 4 samples per pixel over a teardrop: a disc below and the two tangents up to a tip.
        const float cx = 0.5f, cy = 0.64f, r = 0.3f, tipY = 0.03f;
        var d = cy - tipY;
        var sin = r / d;
        var cos = MathF.Sqrt(1 - sin * sin);
        var tangentY = cy - r * sin;
        var tangentHalf = r * cos;
        var inside = 0;
        for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
            {
                var u = (x + (sx + 0.5f) / 4) / FlameWidth * (FlameWidth / (float)FlameHeight) + (1 - FlameWidth / (float)FlameHeight) / 2;
                var v = (y + (sy + 0.5f) / 4) / FlameHeight;
                var du = u - cx;
                var dv = v - cy;
                var inDisc = du * du + dv * dv <= r * r;
                var inCone = v >= tipY && v <= tangentY && MathF.Abs(du) <= tangentHalf * (v - tipY) / (tangentY - tipY);
                if (inDisc || inCone) inside++;
            }
        return inside / 16f;
    });
}

/// <summary>The developer's pointing hand: a white hand with a dark outline, in one sprite so it fades as one.</summary>
public static partial class Ui
{
    private const int HandWidth = 128, HandHeight = 176;
    private static (IRenderer renderer, Sprite sprite)? _hand;

    public static Sprite? Hand
    {
        get
        {
            var renderer = EngineLoop.current?.renderer;
            if (renderer == null) return null;
            if (_hand is { } cached && cached.renderer == renderer) return cached.sprite;
            var rgba = new byte[HandWidth * HandHeight * 4];
            for (var y = 0; y < HandHeight; y++)
                for (var x = 0; x < HandWidth; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    // The raised finger, the palm and the thumb as rounded boxes; the union is the nearest edge.
                    var d = MathF.Min(Box(px, py, 64, 52, 17, 44, 17), MathF.Min(Box(px, py, 68, 128, 44, 40, 26), Box(px, py, 24, 112, 14, 26, 14)));
                    var i = (y * HandWidth + x) * 4;
                    var alpha = Math.Clamp(0.5f - d, 0, 1);
                    var outline = Math.Clamp(d + 6.5f, 0, 1);
                    var fill = Palette.Card;
                    var ink = Palette.Ink;
                    rgba[i] = (byte)((fill.r + (ink.r - fill.r) * outline) * 255);
                    rgba[i + 1] = (byte)((fill.g + (ink.g - fill.g) * outline) * 255);
                    rgba[i + 2] = (byte)((fill.b + (ink.b - fill.b) * outline) * 255);
                    rgba[i + 3] = (byte)(alpha * 255);
                }
            var sprite = new Sprite(renderer.CreateTexture(HandWidth, HandHeight, rgba), name: "hand");
            _hand = (renderer, sprite);
            return sprite;
        }
    }

    private static float Box(float px, float py, float cx, float cy, float halfW, float halfH, float radius)
    {
        var qx = MathF.Abs(px - cx) - (halfW - radius);
        var qy = MathF.Abs(py - cy) - (halfH - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }
}
