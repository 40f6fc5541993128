/// <summary>Shared drawing resources of the templates: the game's font and a soft round dot.</summary>
public static partial class Ui
{
    /// <summary>Resource path of the game's TTF font (DejaVu Sans when installed).</summary>
    public const string FontPath = "DejaVuSans";
    private const int DotSize = 64;

    private static (IRenderer renderer, Sprite sprite)? _dot;

    /// <summary>The game's font, or null for the backend's own.</summary>
    public static IFont? Font => EngineLoop.Current?.Resources.Load<IFont>(FontPath);

    /// <summary>A white antialiased disc, tinted by the image that shows it.</summary>
    public static Sprite? Dot
    {
        get
        {
            var renderer = EngineLoop.Current?.Renderer;
            if (renderer == null) return null;
            if (_dot is { } cached && cached.renderer == renderer) return cached.sprite;
            var rgba = new byte[DotSize * DotSize * 4];
            const float r = DotSize / 2f;
            for (var y = 0; y < DotSize; y++)
                for (var x = 0; x < DotSize; x++)
                {
                    var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                    var a = Math.Clamp(r - d, 0, 1);
                    var i = (y * DotSize + x) * 4;
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                    rgba[i + 3] = (byte)(a * 255);
                }
            var sprite = new Sprite(renderer.CreateTexture(DotSize, DotSize, rgba), name: "dot");
            _dot = (renderer, sprite);
            return sprite;
        }
    }
}
