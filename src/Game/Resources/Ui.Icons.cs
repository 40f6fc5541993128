/// <summary>Small white icon sprites drawn once per renderer, tinted by the images that show them.</summary>
public static partial class Ui
{
    private const int IconSize = 64;
    private static (IRenderer renderer, Sprite sprite)? _triangle;

    /// <summary>A right-pointing antialiased triangle (the play sign).</summary>
    public static Sprite? Triangle
    {
        get
        {
            var renderer = EngineLoop.current?.renderer;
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
}
