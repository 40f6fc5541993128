using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>Where a rectangle sits in its parent; the stretch forms spread the anchors along an axis.</summary>
public enum Anchor
{
    TopLeft, TopCentre, TopRight,
    MiddleLeft, Centre, MiddleRight,
    BottomLeft, BottomCentre, BottomRight,
    /// <summary>Full width along the top edge.</summary>
    StretchTop,
    /// <summary>Full width through the middle.</summary>
    StretchMiddle,
    StretchBottom,
    /// <summary>Full height along the left edge.</summary>
    StretchLeft,
    StretchCentre,
    StretchRight,
    /// <summary>Fills the parent.</summary>
    Fill,
}

/// <summary>The five values that place a rect transform: anchors, pivot, anchored position and size delta.</summary>
public readonly record struct RectLayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>
    /// Anchors at a preset; <paramref name="size"/> is the size delta (on a stretched axis: the
    /// amount added to the parent's extent, so negative values inset). The pivot defaults to the centre.
    /// </summary>
    public static RectLayout Anchored(Anchor anchor, (float x, float y) size = default, (float x, float y) pos = default,
        (float x, float y)? pivot = null)
    {
        var (min, max) = Presets(anchor);
        var p = pivot is { } pv ? new Vector2(pv.x, pv.y) : new Vector2(0.5f, 0.5f);
        return new RectLayout(min, max, p, new Vector2(pos.x, pos.y), new Vector2(size.x, size.y));
    }

    /// <summary>Fills the parent minus the given insets.</summary>
    public static RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((left - right) / 2, (bottom - top) / 2), new Vector2(-(left + right), -(top + bottom)));

    public static RectLayout Fill => Stretch();

    private static (Vector2 min, Vector2 max) Presets(Anchor a) => a switch
    {
        Anchor.TopLeft => (new(0, 1), new(0, 1)),
        Anchor.TopCentre => (new(0.5f, 1), new(0.5f, 1)),
        Anchor.TopRight => (new(1, 1), new(1, 1)),
        Anchor.MiddleLeft => (new(0, 0.5f), new(0, 0.5f)),
        Anchor.Centre => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        Anchor.MiddleRight => (new(1, 0.5f), new(1, 0.5f)),
        Anchor.BottomLeft => (new(0, 0), new(0, 0)),
        Anchor.BottomCentre => (new(0.5f, 0), new(0.5f, 0)),
        Anchor.BottomRight => (new(1, 0), new(1, 0)),
        Anchor.StretchTop => (new(0, 1), new(1, 1)),
        Anchor.StretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
        Anchor.StretchBottom => (new(0, 0), new(1, 0)),
        Anchor.StretchLeft => (new(0, 0), new(0, 1)),
        Anchor.StretchCentre => (new(0.5f, 0), new(0.5f, 1)),
        Anchor.StretchRight => (new(1, 0), new(1, 1)),
        _ => (Vector2.Zero, Vector2.One),
    };
}

// Template shorthand: `Rect = Rect.Anchored(Anchor.BottomCentre, size: (480, 140), pos: (0, 220))`.
public readonly partial record struct Rect
{
    public static RectLayout Anchored(Anchor anchor, (float x, float y) size = default, (float x, float y) pos = default,
        (float x, float y)? pivot = null) => RectLayout.Anchored(anchor, size, pos, pivot);

    public static RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        RectLayout.Stretch(left, top, right, bottom);

    public static RectLayout Fill => RectLayout.Fill;
}
