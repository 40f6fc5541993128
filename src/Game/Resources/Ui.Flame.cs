/// <summary>The streak's fire: a white flame drawn once per renderer, tinted by the images that show it.</summary>
public static partial class Ui
{
    private const int FlameWidth = 96, FlameHeight = 128;
    private static (IRenderer renderer, Sprite sprite)? _flame;

    /// <summary>A leaning tongue of fire with a smaller one at its side, over a round base.</summary>
    public static Sprite? Flame => Cached(ref _flame, "flame", FlameWidth, FlameHeight, (x, y) =>
    {
        var inside = 0;
        for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
            {
                var u = (x + (sx + 0.5f) / 4) / FlameWidth;
                var v = (y + (sy + 0.5f) / 4) / FlameHeight;
                if (Tongue(u, v, 0.52f, 0.66f, 0.3f, 0.02f, 0.16f) || Tongue(u, v, 0.3f, 0.74f, 0.16f, 0.36f, -0.1f)) inside++;
            }
        return inside / 16f;
    });

    // A disc (centre cx, cy; radius r, in sprite fractions, y down) drawn out to a tip at tipY that leans sideways by lean.
    private static bool Tongue(float u, float v, float cx, float cy, float r, float tipY, float lean)
    {
        var aspect = FlameWidth / (float)FlameHeight;
        var du = (u - cx) * aspect;
        var dv = v - cy;
        if (du * du + dv * dv <= r * r) return true;
        var d = cy - tipY;
        var sin = r / d;
        var tangentY = cy - r * sin;
        if (v < tipY || v > tangentY) return false;
        var along = (v - tipY) / (tangentY - tipY);
        // The axis bends towards the tip, so the tongue curls like a flame.
        var axis = cx + lean * (1 - along) * (1 - along);
        var half = r * MathF.Sqrt(1 - sin * sin) * along / aspect;
        return MathF.Abs(u - axis) <= half;
    }
}
