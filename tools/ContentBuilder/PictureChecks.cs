using SkiaSharp;

namespace PicturePuzzle.ContentBuilder;

/// <summary>
/// What a player can read of a picture, measured on rendered pixels: whether a piece shows at all,
/// whether two pieces look the same, how much of a piece the finished picture leaves in view, how
/// thick a piece is and how well an outline stands out from the picture under it.
/// </summary>
public static class PictureChecks
{
    /// <summary>Alpha from which a pixel counts as drawn.</summary>
    public const byte Opaque = 128;
    /// <summary>Fewer drawn pixels than this and a piece shows nothing a player could find.</summary>
    public const int MinVisiblePixels = 24;
    /// <summary>The share of a piece's drawn pixels that nothing drawn after it may cover.</summary>
    public const float MinShownShare = 0.25f;
    /// <summary>
    /// Mean colour difference (0-1, per pixel of the size-normalised shapes) below which two pieces look
    /// the same: the deck shows every piece fitted into its slot, so size alone tells nothing apart.
    /// </summary>
    public const float LookAlikeDifference = 0.1f;
    /// <summary>Aspect ratios further apart than this factor tell two shapes apart on their own.</summary>
    public const float LookAlikeAspect = 1.2f;
    /// <summary>Picture units: thinner than this a piece is a hairline on the board (the picture is shown at 0.64).</summary>
    public const float MinPictureThickness = 20;
    /// <summary>Canvas units: thinner than this at the size the deck shows it, a piece is a hairline in its slot.</summary>
    public const float MinDeckThickness = 12;
    /// <summary>Contrast ratio (of relative luminances) three quarters of an outline keep over the picture around the piece's place.</summary>
    public const float MinOutlineContrast = 1.8f;

    // The deck's item sizes (the game's scroll configuration): an image is shown at 0.6 of its size,
    // fitted into 300 x 300 when larger, and raised to fit 150 x 150 when smaller on both sides.
    public const float DeckScale = 0.6f, DeckItem = 300, DeckMinimumItem = 150;

    /// <summary>Decodes a sprite as premultiplied RGBA, the form every measure here reads.</summary>
    public static SKBitmap Decode(byte[] png)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(png));
        var info = codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Premul);
        return SKBitmap.Decode(codec, info);
    }

    private static byte AlphaAt(ReadOnlySpan<byte> p, int w, int x, int y) => p[(y * w + x) * 4 + 3];

    public static int DrawnPixels(SKBitmap b)
    {
        var p = b.GetPixelSpan();
        var n = 0;
        for (var i = 3; i < p.Length; i += 4)
            if (p[i] >= Opaque) n++;
        return n;
    }

    /// <summary>The bounds of the drawn pixels; empty when there are none.</summary>
    public static SKRectI DrawnBounds(SKBitmap b, byte threshold = 8)
    {
        var p = b.GetPixelSpan();
        int l = int.MaxValue, t = int.MaxValue, r = -1, bottom = -1;
        for (var y = 0; y < b.Height; y++)
            for (var x = 0; x < b.Width; x++)
            {
                if (AlphaAt(p, b.Width, x, y) < threshold) continue;
                l = Math.Min(l, x); r = Math.Max(r, x);
                t = Math.Min(t, y); bottom = Math.Max(bottom, y);
            }
        return r < 0 ? SKRectI.Empty : new SKRectI(l, t, r + 1, bottom + 1);
    }

    /// <summary>
    /// How different two piece images look once each is cut to its drawn pixels and scaled to one size:
    /// the mean colour difference of premultiplied pixels, 0 (the same) to 1; 1 when their shapes'
    /// proportions alone tell them apart.
    /// </summary>
    public static float Difference(SKBitmap a, SKBitmap b)
    {
        var ba = DrawnBounds(a);
        var bb = DrawnBounds(b);
        if (ba.IsEmpty || bb.IsEmpty) return ba.IsEmpty && bb.IsEmpty ? 0 : 1;
        var aspect = (float)ba.Width / ba.Height / ((float)bb.Width / bb.Height);
        if (aspect > LookAlikeAspect || aspect < 1 / LookAlikeAspect) return 1;
        const int n = 32;
        using var sa = Normalised(a, ba, n);
        using var sb = Normalised(b, bb, n);
        var pa = sa.GetPixelSpan();
        var pb = sb.GetPixelSpan();
        double sum = 0;
        var counted = 0;
        for (var i = 0; i < pa.Length; i += 4)
        {
            if (pa[i + 3] < 8 && pb[i + 3] < 8) continue;
            counted++;
            // premultiplied, so a colour that is only half there counts half
            var d = 0;
            for (var c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(pa[i + c] - pb[i + c]));
            sum += d / 255.0;
        }
        return counted == 0 ? 0 : (float)(sum / counted);
    }

    private static SKBitmap Normalised(SKBitmap source, SKRectI bounds, int n)
    {
        var result = new SKBitmap(new SKImageInfo(n, n, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        canvas.Clear(SKColors.Transparent);
        using var image = SKImage.FromBitmap(source);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, new SKRect(bounds.Left, bounds.Top, bounds.Right, bounds.Bottom), new SKRect(0, 0, n, n),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        canvas.Flush();
        return result;
    }

    /// <summary>Pixels: twice the largest distance from a drawn pixel to the nearest undrawn one, the width of the piece's thickest part.</summary>
    public static float Thickness(SKBitmap b)
    {
        int w = b.Width, h = b.Height;
        var p = b.GetPixelSpan();
        var d = new float[w * h];
        const float diagonal = 1.41421356f;
        for (var i = 0; i < d.Length; i++)
            d[i] = p[i * 4 + 3] >= Opaque ? float.MaxValue : 0;
        // outside the image counts as undrawn
        float At(int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? 0 : d[y * w + x];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                ref var v = ref d[y * w + x];
                if (v == 0) continue;
                v = Math.Min(v, Math.Min(At(x - 1, y) + 1, At(x, y - 1) + 1));
                v = Math.Min(v, Math.Min(At(x - 1, y - 1) + diagonal, At(x + 1, y - 1) + diagonal));
            }
        var max = 0f;
        for (var y = h - 1; y >= 0; y--)
            for (var x = w - 1; x >= 0; x--)
            {
                ref var v = ref d[y * w + x];
                if (v == 0) continue;
                v = Math.Min(v, Math.Min(At(x + 1, y) + 1, At(x, y + 1) + 1));
                v = Math.Min(v, Math.Min(At(x + 1, y + 1) + diagonal, At(x - 1, y + 1) + diagonal));
                max = Math.Max(max, v);
            }
        // a pixel next to the edge is 1 away: a line n pixels wide peaks near n / 2 + 1/2
        return Math.Max(0, 2 * max - 1);
    }

    /// <summary>Canvas units per picture unit at which the deck shows an image of this size (picture units).</summary>
    public static float DeckShownScale(float width, float height)
    {
        if (width * DeckScale > DeckItem || height * DeckScale > DeckItem) return Math.Min(DeckItem / width, DeckItem / height);
        if (width * DeckScale < DeckMinimumItem && height * DeckScale < DeckMinimumItem) return Math.Min(DeckMinimumItem / width, DeckMinimumItem / height);
        return DeckScale;
    }

    /// <summary>Relative luminance of a colour, 0 (black) to 1 (white).</summary>
    public static double Luminance(SKColor c)
    {
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.Red) + 0.7152 * Channel(c.Green) + 0.0722 * Channel(c.Blue);
    }

    public static double ContrastRatio(SKColor a, SKColor b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// How well an outline stands out from the picture around its place: each pixel of the outline's
    /// stroke (<paramref name="stroke"/>, placed at <paramref name="at"/> on the ground) that lies outside
    /// the piece's own shape (<paramref name="shape"/>, where the ground shows the piece's ghost) is an
    /// ink laid over the ground at the outline's opacity (the better of the inks, for an outline that
    /// draws more than one); gives the contrast that three quarters of them reach.
    /// </summary>
    public static double OutlineContrast(SKBitmap stroke, SKBitmap shape, SKPointI at, SKBitmap ground, params SKColor[] inks)
    {
        var ratios = new List<double>();
        var sp = stroke.GetPixelSpan();
        var fp = shape.GetPixelSpan();
        var gp = ground.GetPixelSpan();
        for (var y = 0; y < stroke.Height; y++)
            for (var x = 0; x < stroke.Width; x++)
            {
                if (AlphaAt(sp, stroke.Width, x, y) < Opaque || AlphaAt(fp, shape.Width, x, y) >= Opaque) continue;
                int gx = at.X + x, gy = at.Y + y;
                if (gx < 0 || gy < 0 || gx >= ground.Width || gy >= ground.Height) continue;
                // the ground is opaque: its premultiplied colour is its colour
                var gi = (gy * ground.Width + gx) * 4;
                var g = new SKColor(gp[gi], gp[gi + 1], gp[gi + 2]);
                var best = 0.0;
                foreach (var ink in inks)
                {
                    var a = ink.Alpha / 255f;
                    var shown = new SKColor(Mix(ink.Red, g.Red, a), Mix(ink.Green, g.Green, a), Mix(ink.Blue, g.Blue, a));
                    best = Math.Max(best, ContrastRatio(shown, g));
                }
                ratios.Add(best);
            }
        if (ratios.Count == 0) return double.PositiveInfinity;
        ratios.Sort();
        return ratios[ratios.Count / 4];
    }

    private static byte Mix(byte top, byte under, float a) => (byte)Math.Round(top * a + under * (1 - a));
}
