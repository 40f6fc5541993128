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
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    /// <summary>Across the axis: left, centre or right for a vertical group; top, centre or bottom for a horizontal one.</summary>
    public LayoutAlign CrossAlign { get; set; } = LayoutAlign.Centre;
    /// <summary>Grows the group's own size delta along the axis to fit its children.</summary>
    public bool FitContent { get; set; }

    public static LayoutGroup Vertical(float spacing = 0, float padding = 0) =>
        new() { Axis = LayoutAxis.Vertical, Spacing = spacing, PaddingLeft = padding, PaddingRight = padding, PaddingTop = padding, PaddingBottom = padding };

    public static LayoutGroup Horizontal(float spacing = 0, float padding = 0) =>
        new() { Axis = LayoutAxis.Horizontal, Spacing = spacing, PaddingLeft = padding, PaddingRight = padding, PaddingTop = padding, PaddingBottom = padding };

    internal void Apply()
    {
        var t = Transform;
        var own = t.Rect;
        var children = t.Children;
        var cursor = Axis == LayoutAxis.Vertical ? PaddingTop : PaddingLeft;
        var placed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.GameObject.ActiveSelf || c.GameObject.IsDestroyed) continue;
            if (placed++ > 0) cursor += Spacing;
            var size = c.Size;
            var scaled = new Vector2(size.X * c.LocalScale.X, size.Y * c.LocalScale.Y);
            Vector2 topLeft;
            if (Axis == LayoutAxis.Vertical)
            {
                var x = CrossAlign switch
                {
                    LayoutAlign.Start => PaddingLeft,
                    LayoutAlign.End => own.Width - PaddingRight - scaled.X,
                    _ => PaddingLeft + (own.Width - PaddingLeft - PaddingRight - scaled.X) / 2,
                };
                topLeft = new Vector2(x, cursor);
                cursor += scaled.Y;
            }
            else
            {
                var y = CrossAlign switch
                {
                    LayoutAlign.Start => PaddingTop,
                    LayoutAlign.End => own.Height - PaddingBottom - scaled.Y,
                    _ => PaddingTop + (own.Height - PaddingTop - PaddingBottom - scaled.Y) / 2,
                };
                topLeft = new Vector2(cursor, y);
                cursor += scaled.X;
            }
            // From the group's top-left (y down) to the child's pivot in the group's local space.
            var pivotLocal = new Vector3(own.X + topLeft.X + c.Pivot.X * scaled.X,
                own.Y + own.Height - topLeft.Y - (1 - c.Pivot.Y) * scaled.Y, c.LocalPosition.Z);
            if (c.LocalPosition != pivotLocal) c.LocalPosition = pivotLocal;
        }
        if (!FitContent) return;
        cursor += Axis == LayoutAxis.Vertical ? PaddingBottom : PaddingRight;
        var delta = t.SizeDelta;
        var current = Axis == LayoutAxis.Vertical ? own.Height : own.Width;
        if (MathF.Abs(current - cursor) < 0.01f) return;
        t.SizeDelta = Axis == LayoutAxis.Vertical ? delta with { Y = delta.Y + cursor - current } : delta with { X = delta.X + cursor - current };
    }
}
