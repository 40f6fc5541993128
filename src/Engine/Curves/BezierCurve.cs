using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>How a point's two handles move together when one is edited.</summary>
public enum BezierHandleStyle
{
    Connected = 0,
    Broken = 1,
    None = 2,
}

/// <summary>
/// A point of a curve: its position and two handles, all in the curve object's local space; handles
/// are relative to the point. A copied curve gets points of its own.
/// </summary>
public sealed class BezierPoint : ICopiedWithComponent
{
    internal BezierCurve? Curve;

    public BezierPoint(Vector2 position, Vector2 handle1 = default, Vector2 handle2 = default, BezierHandleStyle handleStyle = BezierHandleStyle.Connected)
    {
        this.Position = position;
        this.Handle1 = handle1;
        this.Handle2 = handle2;
        this.HandleStyle = handleStyle;
    }

    public BezierHandleStyle HandleStyle { get; set; }

    public Vector2 Position
    {
        get;
        set { field = value; Curve?.MarkDirty(); }
    }

    /// <summary>The handle on the side of the previous point.</summary>
    public Vector2 Handle1
    {
        get;
        set { field = value; Curve?.MarkDirty(); }
    }

    /// <summary>The handle on the side of the next point.</summary>
    public Vector2 Handle2
    {
        get;
        set { field = value; Curve?.MarkDirty(); }
    }
}

/// <summary>
/// A chain of cubic Bezier segments through its points (and back to the first when closed).
/// <see cref="GetPointAt"/> walks a fraction of the curve's length: each segment is sampled at
/// <see cref="Resolution"/> steps into a length table, rebuilt only when the curve changes.
/// </summary>
public sealed class BezierCurve : Component
{
    private List<BezierPoint> _points = new();
    private float[] _lengths = [];
    private bool _dirty = true;

    public IReadOnlyList<BezierPoint> Points => _points;

    public bool IsClosedPath
    {
        get;
        set { field = value; _dirty = true; }
    }

    /// <summary>Samples per segment for measuring length; at least 1.</summary>
    public int Resolution
    {
        get;
        set { field = Math.Clamp(value, 1, 1000); _dirty = true; }
    } = 30;

    public BezierPoint AddPoint(BezierPoint point)
    {
        point.Curve = this;
        _points.Add(point);
        _dirty = true;
        return point;
    }

    public BezierPoint AddPoint(Vector2 position, Vector2 handle1 = default, Vector2 handle2 = default) =>
        AddPoint(new BezierPoint(position, handle1, handle2));

    private int SegmentCount => _points.Count < 2 ? 0 : IsClosedPath ? _points.Count : _points.Count - 1;

    /// <summary>Length in local units.</summary>
    public float Length
    {
        get
        {
            Measure();
            return _lengths.Length == 0 ? 0 : _lengths[^1];
        }
    }

    /// <summary>The point at a fraction (0..1, clamped) of the curve's length, in world space.</summary>
    public Vector3 GetPointAt(float fraction) => Transform.TransformPoint(new Vector3(GetLocalPointAt(fraction), 0));

    /// <summary>The point at a fraction of the curve's length, in the curve object's local space.</summary>
    public Vector2 GetLocalPointAt(float fraction)
    {
        if (_points.Count == 0) return Vector2.Zero;
        if (_points.Count == 1) return _points[0].Position;
        Measure();
        var total = _lengths[^1];
        if (!float.IsFinite(fraction)) fraction = 0;
        fraction = Math.Clamp(fraction, 0, 1);
        if (total <= 0) return _points[0].Position;
        var target = fraction * total;
        // _lengths[k] is the length up to sample k; samples run over all segments in order.
        var k = Array.BinarySearch(_lengths, target);
        if (k < 0) k = ~k;
        if (k == 0) return Evaluate(0, 0);
        var before = _lengths[k - 1];
        var span = _lengths[k] - before;
        var local = span > 0 ? (target - before) / span : 0;
        var steps = Resolution;
        var sample = k - 1 + local;
        var segment = Math.Min((int)(sample / steps), SegmentCount - 1);
        return Evaluate(segment, (sample - segment * steps) / steps);
    }

    internal void MarkDirty() => _dirty = true;

    private void Measure()
    {
        if (!_dirty) return;
        _dirty = false;
        var segments = SegmentCount;
        var steps = Resolution;
        if (segments == 0)
        {
            _lengths = [];
            return;
        }
        var count = segments * steps + 1;
        if (_lengths.Length != count) _lengths = new float[count];
        _lengths[0] = 0;
        var previous = Evaluate(0, 0);
        var total = 0f;
        for (var s = 0; s < segments; s++)
        {
            for (var i = 1; i <= steps; i++)
            {
                var p = Evaluate(s, (float)i / steps);
                total += Vector2.Distance(previous, p);
                _lengths[s * steps + i] = total;
                previous = p;
            }
        }
    }

    private Vector2 Evaluate(int segment, float t)
    {
        var a = _points[segment];
        var b = _points[(segment + 1) % _points.Count];
        var p0 = a.Position;
        var p1 = a.Position + a.Handle2;
        var p2 = b.Position + b.Handle1;
        var p3 = b.Position;
        var u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }
}
