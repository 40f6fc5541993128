using System.Numerics;
using SkiaSharp;

namespace PicturePuzzle.ContentBuilder;

/// <summary>
/// The part of the picture the game screen leaves in view with the banner up: below the row of
/// top buttons (back, section dots, hint, "Well done!") and above the deck. Anything drawn outside
/// it sits under a button or is cut off by the board.
/// </summary>
public static class FreeArea
{
    // The game screen on the 1080 x 1920 canvas (y up from the bottom): the picture is scaled by
    // 0.64 and centred 27.5 above the board's centre; the board ends on the deck (375 high, with a
    // 14 unit edge); the phone banner (320 x 50, 168.75 canvas units) raises the deck by its height
    // and the board's centre by half of it; the top buttons and the ribbon end 200 below the top.
    public const float Scale = 0.64f, CanvasWidth = 1080, CanvasHeight = 1920;
    public const float Banner = 168.75f, DeckTop = 375 + 14, HudBottom = 200, PictureLift = 27.5f;
    /// <summary>Picture units of a band that stay in view above the raised deck.</summary>
    public const float BandShown = 60;

    /// <summary>The free area in picture units (2000 x 2500, y down), with a small margin kept inside.</summary>
    public static readonly SKRect Rect = Compute(margin: 10);

    public static SKRect Compute(float margin)
    {
        var boardBottom = DeckTop - 14 + Banner;
        var centre = (boardBottom + CanvasHeight) / 2 + PictureLift;
        var top = centre + Painter.PictureHeight * Scale / 2;
        float PictureY(float canvasY) => (top - canvasY) / Scale;
        var halfWidth = CanvasWidth / 2 / Scale;
        return new SKRect(
            Painter.PictureWidth / 2 - halfWidth + margin, PictureY(CanvasHeight - HudBottom) + margin,
            Painter.PictureWidth / 2 + halfWidth - margin, PictureY(DeckTop + Banner) - margin);
    }

    /// <summary>
    /// A band across the whole picture (ground, sea, a road, hills) runs on past the sides and the
    /// bottom, where the board crops it as it crops the sky, as long as its top stands in the area
    /// high enough to be seen; a band of the decor is backdrop and may also run under the buttons.
    /// Every other shape is an object and lies wholly inside.
    /// </summary>
    public static bool IsBand(ShapeSpec s)
    {
        var b = ShapeBounds(s);
        return b.Left <= 0 && b.Right >= Painter.PictureWidth;
    }

    /// <summary>Every shape of the scene that reaches outside the free area, with the bounds it covers as it moves.</summary>
    public static List<(string label, SKRect bounds)> Outside(SceneSource scene, SKRect area)
    {
        var outside = new List<(string, SKRect)>();
        foreach (var (label, bounds, band) in Extents(scene))
        {
            // A band shows at least a strip above the deck, or its place could not be seen.
            if (bounds.Top < area.Top || band && bounds.Top > area.Bottom - BandShown
                || !band && (bounds.Left < area.Left || bounds.Right > area.Right || bounds.Bottom > area.Bottom))
                outside.Add((label, bounds));
        }
        return outside;
    }

    /// <summary>The bounds every shape of the scene covers in play: where it stands and where its animations take it.</summary>
    public static IEnumerable<(string label, SKRect bounds, bool band)> Extents(SceneSource scene)
    {
        var items = scene.sections.SelectMany(s => s.items).Concat(scene.final).ToList();
        // Children and followers of a transform animation move with their layer.
        var carriedBy = new Dictionary<string, ShapeSpec>(StringComparer.Ordinal);
        foreach (var item in items)
            foreach (var a in item.anim.Where(a => a.kind == "Transform"))
                foreach (var label in a.children.Concat(a.follow))
                    carriedBy.TryAdd(label, item);

        foreach (var decor in scene.decor.Where(d => !IsBand(d)))
            yield return (decor.label, Moved(decor, ShapeBounds(decor)), false);
        foreach (var item in items)
        {
            var bounds = Moved(item, ShapeBounds(item));
            if (carriedBy.TryGetValue(item.label, out var carrier)) bounds = Carried(carrier, bounds);
            yield return (item.label, bounds, IsBand(item));
        }
    }

    public static SKRect ShapeBounds(ShapeSpec s)
    {
        using var path = Painter.PathOf(s);
        var b = path.TightBounds;
        b.Inflate(s.stroke / 2, s.stroke / 2);
        return b;
    }

    private static SKRect Moved(ShapeSpec item, SKRect bounds)
    {
        var result = bounds;
        foreach (var a in item.anim)
        {
            switch (a.kind)
            {
                case "Transform":
                    var turned = Turned(bounds, a);
                    result = Union(result, turned);
                    foreach (var step in a.tracks.SelectMany(t => t.descs))
                    {
                        if (step.type == "Position") result = Union(result, Shift(turned, step.addValue[0], -step.addValue[1]));
                        else if (step.type == "Scale") result = Union(result, Inflate(bounds, step.addValue[0] / 2, step.addValue[1] / 2));
                    }
                    break;
                case "Path":
                    // The layer's centre travels the curve (effector space: centre origin, y up).
                    var half = a.look ? new Vector2(Diagonal(bounds) / 2) : new Vector2(bounds.Width / 2, bounds.Height / 2);
                    foreach (var p in CurveSamples(AnimationAuthoring.CurveOf(a)))
                    {
                        var c = new Vector2(p.X + Painter.PictureWidth / 2, Painter.PictureHeight / 2 - p.Y);
                        result = Union(result, new SKRect(c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y));
                    }
                    break;
            }
        }
        return result;
    }

    private static SKRect Carried(ShapeSpec carrier, SKRect bounds)
    {
        var result = bounds;
        foreach (var step in carrier.anim.Where(a => a.kind == "Transform").SelectMany(a => a.tracks).SelectMany(t => t.descs).Where(s => s.type == "Position"))
            result = Union(result, Shift(bounds, step.addValue[0], -step.addValue[1]));
        return result;
    }

    /// <summary>The bounds swept by the rotations of a transform animation, about the layer's centre.</summary>
    private static SKRect Turned(SKRect b, AnimSpec a)
    {
        var angles = a.tracks.SelectMany(t => t.descs).Where(s => s.type == "Rotation").Select(s => s.addValue.Length > 2 ? s.addValue[2] : 0).Append(0f).ToList();
        var (min, max) = (angles.Min(), angles.Max());
        if (min == max) return b;
        var centre = new Vector2(b.MidX, b.MidY);
        var result = b;
        for (var deg = min; ; deg = MathF.Min(max, deg + 5))
        {
            // y down: a turn anticlockwise on screen is a negative angle here
            var r = -deg * MathF.PI / 180;
            var (cos, sin) = (MathF.Cos(r), MathF.Sin(r));
            foreach (var corner in new[] { new Vector2(b.Left, b.Top), new Vector2(b.Right, b.Top), new Vector2(b.Left, b.Bottom), new Vector2(b.Right, b.Bottom) })
            {
                var d = corner - centre;
                var p = centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
                result = Union(result, new SKRect(p.X, p.Y, p.X, p.Y));
            }
            if (deg >= max) break;
        }
        return result;
    }

    /// <summary>Points along the curve, twenty to a segment, in its own space.</summary>
    public static IEnumerable<Vector2> CurveSamples(CurveDesc curve)
    {
        var points = curve.points;
        var segments = curve.isClosedPath ? points.Count : points.Count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var p0 = new Vector2(a.position[0], a.position[1]);
            var p1 = p0 + new Vector2(a.handle2[0], a.handle2[1]);
            var p3 = new Vector2(b.position[0], b.position[1]);
            var p2 = p3 + new Vector2(b.handle1[0], b.handle1[1]);
            for (var k = 0; k <= 20; k++)
            {
                var t = k / 20f;
                var u = 1 - t;
                yield return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
            }
        }
        if (points.Count == 1) yield return new Vector2(points[0].position[0], points[0].position[1]);
    }

    private static float Diagonal(SKRect b) => MathF.Sqrt(b.Width * b.Width + b.Height * b.Height);
    private static SKRect Shift(SKRect b, float x, float y) => new(b.Left + x, b.Top + y, b.Right + x, b.Bottom + y);
    private static SKRect Inflate(SKRect b, float x, float y) => new(b.Left - Math.Max(0, x), b.Top - Math.Max(0, y), b.Right + Math.Max(0, x), b.Bottom + Math.Max(0, y));
    private static SKRect Union(SKRect a, SKRect b) => new(Math.Min(a.Left, b.Left), Math.Min(a.Top, b.Top), Math.Max(a.Right, b.Right), Math.Max(a.Bottom, b.Bottom));
}
