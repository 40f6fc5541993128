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

