using SkiaSharp;

namespace PicturePuzzle.ContentBuilder;

/// <summary>Turns scene shapes into paths and draws sprites. Picture units: 2000 x 2500, y down.</summary>
/// <summary>How an outline is inked: brown, light (on dark ground) or brown cased in light (on ground both dark and light).</summary>
public enum OutlineInk { Dark, Light, Cased }

public static class Painter
{
    public const float PictureWidth = 2000, PictureHeight = 2500;
    /// <summary>Pixels per picture unit of level sprites; pieces are scaled up to their unit size at run time.</summary>
    public const float PixelsPerUnit = 0.4f;
    public static readonly SKColor Ink = new(0x5a, 0x3e, 0x2b);
    public static readonly SKColor Dim = new(0xee, 0xe4, 0xd6);
    /// <summary>The outline's ink on dark ground (a night sky, a dark hole), where the brown ink would not show.</summary>
    public static readonly SKColor LightInk = new(0xfd, 0xf6, 0xe8);

    public static SKPath PathOf(ShapeSpec s)
    {
        if (s.shape == "path")
            return SKPath.ParseSvgPathData(s.d ?? throw new InvalidDataException($"{s.label}: path without d"))
                ?? throw new InvalidDataException($"{s.label}: path data does not parse");
        using var b = new SKPathBuilder();
        var v = s.v;
        switch (s.shape)
        {
            case "rect":
                Need(s, 4, 5);
                if (v.Length == 5) b.AddRoundRect(new SKRect(v[0], v[1], v[0] + v[2], v[1] + v[3]), v[4], v[4], SKPathDirection.Clockwise);
                else b.AddRect(new SKRect(v[0], v[1], v[0] + v[2], v[1] + v[3]), SKPathDirection.Clockwise);
                break;
            case "circle":
                Need(s, 3);
                b.AddCircle(v[0], v[1], v[2], SKPathDirection.Clockwise);
                break;
            case "ellipse":
                Need(s, 4);
                b.AddOval(new SKRect(v[0] - v[2], v[1] - v[3], v[0] + v[2], v[1] + v[3]), SKPathDirection.Clockwise);
                break;
            case "star":
                // cx, cy, outer, inner, points, rotation (degrees)
                Need(s, 5, 6);
                var n = (int)v[4];
                var rot = v.Length > 5 ? v[5] : -90;
                for (var i = 0; i < n * 2; i++)
                {
                    var r = i % 2 == 0 ? v[2] : v[3];
                    var a = (rot + i * 180f / n) * MathF.PI / 180f;
                    var p = new SKPoint(v[0] + r * MathF.Cos(a), v[1] + r * MathF.Sin(a));
                    if (i == 0) b.MoveTo(p); else b.LineTo(p);
                }
                b.Close();
                break;
            case "poly":
                if (v.Length < 6 || v.Length % 2 != 0) throw new InvalidDataException($"{s.label}: poly needs pairs of at least 3 points");
                b.MoveTo(v[0], v[1]);
                for (var i = 2; i < v.Length; i += 2) b.LineTo(v[i], v[i + 1]);
                b.Close();
                break;
            default:
                throw new InvalidDataException($"{s.label}: unknown shape {s.shape}");
        }
        return b.Detach();
    }

    private static void Need(ShapeSpec s, params int[] counts)
    {
        if (!counts.Contains(s.v.Length)) throw new InvalidDataException($"{s.label}: {s.shape} needs {string.Join(" or ", counts)} values");
    }

    public static SKColor Parse(string hex) =>
        SKColor.TryParse(hex, out var c) ? c : throw new InvalidDataException($"bad colour {hex}");

    /// <summary>Draws a shape with its details clipped inside it, in picture units.</summary>
    public static void DrawShape(SKCanvas canvas, ShapeSpec s, SKColor? overrideColor = null)
    {
        using var path = PathOf(s);
        using var fill = new SKPaint { IsAntialias = true, Color = overrideColor ?? Parse(s.color), Style = SKPaintStyle.Fill };
        canvas.DrawPath(path, fill);
        if (s.detail.Count > 0)
        {
            canvas.Save();
            canvas.ClipPath(path, SKClipOperation.Intersect, true);
            foreach (var d in s.detail) DrawShape(canvas, d);
            canvas.Restore();
        }
        if (s.stroke > 0)
        {
            using var stroke = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s.stroke,
                Color = s.strokeColor != null ? Parse(s.strokeColor) : Ink, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
            };
            canvas.DrawPath(path, stroke);
        }
    }

    /// <summary>Pixel bounds of a shape's sprite, a little larger than the shape so outlines fit.</summary>
    public static SKRectI SpriteBounds(ShapeSpec s, float margin = 14)
    {
        using var path = PathOf(s);
        var b = path.TightBounds;
        b.Inflate(margin + s.stroke / 2, margin + s.stroke / 2);
        return new SKRectI(
            (int)MathF.Floor(b.Left * PixelsPerUnit), (int)MathF.Floor(b.Top * PixelsPerUnit),
            (int)MathF.Ceiling(b.Right * PixelsPerUnit), (int)MathF.Ceiling(b.Bottom * PixelsPerUnit));
    }

    /// <summary>
    /// What a shape's sprite shows, with positions taken relative to the sprite's corner: two shapes with the same
    /// key are the same picture shifted by whole pixels. Null for path shapes, whose data is not moved.
    /// </summary>
    public static string? ImageKey(ShapeSpec s, SKRectI px)
    {
        var key = new System.Text.StringBuilder($"{px.Width}x{px.Height}");
        return Describe(s, px, key) ? key.ToString() : null;
    }

    private static bool Describe(ShapeSpec s, SKRectI px, System.Text.StringBuilder key)
    {
        if (s.shape == "path") return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        key.Append('[').Append(s.shape).Append(' ').Append(s.color).Append(' ')
            .Append(s.stroke.ToString("R", inv)).Append(' ').Append(s.strokeColor);
        for (var i = 0; i < s.v.Length; i++)
        {
            // poly points are all positions; other kinds give a position then sizes
            var position = s.shape == "poly" || i < 2;
            var text = position
                // in double, rounded well below a pixel's anti-aliasing, so float noise of the absolute place drops out
                ? Math.Round(s.v[i] * (double)PixelsPerUnit - (i % 2 == 0 ? px.Left : px.Top), 3).ToString("R", inv)
                : s.v[i].ToString("R", inv);
            key.Append(' ').Append(text);
        }
        foreach (var d in s.detail)
            if (!Describe(d, px, key)) return false;
        key.Append(']');
        return true;
    }

    /// <summary>Renders into a sprite covering <paramref name="px"/> (pixel rect of the picture).</summary>
    public static byte[] Render(SKRectI px, Action<SKCanvas> draw, float pixelsPerUnit = PixelsPerUnit)
    {
        var info = new SKImageInfo(Math.Max(1, px.Width), Math.Max(1, px.Height), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(-px.Left, -px.Top);
        canvas.Scale(pixelsPerUnit);
        draw(canvas);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Renders as <see cref="Render"/> does, into premultiplied RGBA pixels instead of a PNG: what the checks measure.</summary>
    public static SKBitmap RenderPixels(SKRectI px, Action<SKCanvas> draw, float pixelsPerUnit = PixelsPerUnit)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Math.Max(1, px.Width), Math.Max(1, px.Height), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(-px.Left, -px.Top);
        canvas.Scale(pixelsPerUnit);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    public static SKRectI WholePicture(float pixelsPerUnit = PixelsPerUnit) =>
        new(0, 0, (int)(PictureWidth * pixelsPerUnit), (int)(PictureHeight * pixelsPerUnit));

    /// <summary>Outline of a piece: easy shows a soft fill and a firm line, medium the line, hard a thin dashed line.</summary>
    /// <param name="strokeOnly">the line's pixels alone, opaque: what the contrast is measured on</param>
    public static void DrawLine(SKCanvas canvas, ShapeSpec s, int difficulty, OutlineInk ink, bool strokeOnly = false)
    {
        using var path = PathOf(s);
        if (difficulty == 0 && !strokeOnly)
        {
            using var tint = new SKPaint { IsAntialias = true, Color = Parse(s.color).WithAlpha(70) };
            canvas.DrawPath(path, tint);
        }
        var width = difficulty switch { 0 => 11, 1 => 8, _ => 6 };
        // a cased line: the light ink round the brown one, seen on dark and light ground alike
        if (ink == OutlineInk.Cased) Stroke(width + 2 * CasingWidth, strokeOnly ? SKColors.Black : LightInk.WithAlpha(LineAlpha(difficulty)));
        Stroke(width, strokeOnly ? SKColors.Black : (ink == OutlineInk.Light ? LightInk : Ink).WithAlpha(LineAlpha(difficulty)));

        void Stroke(float strokeWidth, SKColor colour)
        {
            using var stroke = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
                StrokeWidth = strokeWidth, Color = colour,
            };
            if (difficulty == 2) stroke.PathEffect = SKPathEffect.CreateDash([18, 16], 0);
            canvas.DrawPath(path, stroke);
        }
    }

    /// <summary>Picture units of light ink on each side of a cased outline.</summary>
    public const float CasingWidth = 4;

    public static byte LineAlpha(int difficulty) => difficulty == 2 ? (byte)150 : (byte)210;

    /// <summary>A colour filter that fades towards the warm paper colour: the background's ghost of the pieces.</summary>
    public static SKColorFilter Fade(float amount, SKColor towards)
    {
        var k = 1 - amount;
        return SKColorFilter.CreateColorMatrix(
        [
            k, 0, 0, 0, amount * towards.Red / 255f,
            0, k, 0, 0, amount * towards.Green / 255f,
            0, 0, k, 0, amount * towards.Blue / 255f,
            0, 0, 0, 1, 0,
        ]);
    }

    /// <summary>Grey for the locked preview.</summary>
    public static SKColorFilter Grey()
    {
        const float r = 0.2126f * 0.6f, g = 0.7152f * 0.6f, b = 0.0722f * 0.6f, lift = 0.36f;
        return SKColorFilter.CreateColorMatrix(
        [
            r, g, b, 0, lift,
            r, g, b, 0, lift,
            r, g, b, 0, lift,
            0, 0, 0, 1, 0,
        ]);
    }
}
