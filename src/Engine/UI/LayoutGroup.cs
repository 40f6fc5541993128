using System.Numerics;

namespace PicturePuzzle.Engine;

public enum LayoutAxis
{
    Horizontal,
    Vertical,
}

public enum LayoutAlign
{
    Start,
    Centre,
    End,
}

/// <summary>
/// Lines up the active children along one axis, in child order, with padding and spacing; applied
/// by the canvas walk just before the children are drawn. Children keep their sizes.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutAxis axis { get; set; } = LayoutAxis.Vertical;
    public float spacing { get; set; }
    public float paddingLeft { get; set; }
    public float paddingRight { get; set; }
    public float paddingTop { get; set; }
    public float paddingBottom { get; set; }
    /// <summary>Across the axis: left, centre or right for a vertical group; top, centre or bottom for a horizontal one.</summary>
    public LayoutAlign crossAlign { get; set; } = LayoutAlign.Centre;
    /// <summary>Grows the group's own size delta along the axis to fit its children.</summary>
    public bool fitContent { get; set; }

    public static LayoutGroup Vertical(float spacing = 0, float padding = 0) =>
        new() { axis = LayoutAxis.Vertical, spacing = spacing, paddingLeft = padding, paddingRight = padding, paddingTop = padding, paddingBottom = padding };

    public static LayoutGroup Horizontal(float spacing = 0, float padding = 0) =>
        new() { axis = LayoutAxis.Horizontal, spacing = spacing, paddingLeft = padding, paddingRight = padding, paddingTop = padding, paddingBottom = padding };

    internal void Apply()
    {
        var t = transform;
        var own = t.rect;
        var children = t.children;
        var cursor = axis == LayoutAxis.Vertical ? paddingTop : paddingLeft;
        var placed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.gameObject.activeSelf || c.gameObject.isDestroyed) continue;
            if (placed++ > 0) cursor += spacing;
            var size = c.size;
            var scaled = new Vector2(size.X * c.localScale.X, size.Y * c.localScale.Y);
            Vector2 topLeft;
            if (axis == LayoutAxis.Vertical)
            {
                var x = crossAlign switch
                {
                    LayoutAlign.Start => paddingLeft,
                    LayoutAlign.End => own.width - paddingRight - scaled.X,
                    _ => paddingLeft + (own.width - paddingLeft - paddingRight - scaled.X) / 2,
                };
                topLeft = new Vector2(x, cursor);
                cursor += scaled.Y;
            }
            else
            {
                var y = crossAlign switch
                {
                    LayoutAlign.Start => paddingTop,
                    LayoutAlign.End => own.height - paddingBottom - scaled.Y,
                    _ => paddingTop + (own.height - paddingTop - paddingBottom - scaled.Y) / 2,
                };
                topLeft = new Vector2(cursor, y);
                cursor += scaled.X;
            }
            // From the group's top-left (y down) to the child's pivot in the group's local space.
            var pivotLocal = new Vector3(own.x + topLeft.X + c.pivot.X * scaled.X,
                own.y + own.height - topLeft.Y - (1 - c.pivot.Y) * scaled.Y, c.localPosition.Z);
            if (c.localPosition != pivotLocal) c.localPosition = pivotLocal;
        }
        if (!fitContent) return;
        cursor += axis == LayoutAxis.Vertical ? paddingBottom : paddingRight;
        var delta = t.sizeDelta;
        var current = axis == LayoutAxis.Vertical ? own.height : own.width;
        if (MathF.Abs(current - cursor) < 0.01f) return;
        t.sizeDelta = axis == LayoutAxis.Vertical ? delta with { Y = delta.Y + cursor - current } : delta with { X = delta.X + cursor - current };
    }
}
