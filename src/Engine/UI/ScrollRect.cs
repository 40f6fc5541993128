/*
 * Moves a content rectangle inside a viewport in answer to pointer drags, the wheel and a
 * per-frame glide or spring. OnBeginDrag records the grab point, OnDrag places the content
 * relative to it, and after OnEndDrag Update carries on with the Velocity it sampled during the
 * drag. CalculateOffset is the shared bounds test, returning the correction that the handlers and
 * Update apply, soften or spring towards. They write positions through SetContentPosition, which
 * holds locked axes still and raises ValueChanged.
 */
using System.Numerics;

namespace PicturePuzzle.Engine;

public enum MovementType
{
    /// <summary>
    /// CalculateOffset returns zero for this value, so neither clamp nor spring acts.
    /// </summary>
    Unrestricted,
    Elastic,
    Clamped,
}

/// <summary>
/// A scroll view: the pointer drags <see cref="Content"/> inside <see cref="Viewport"/>; on release
/// it glides on (inertia) and, when elastic, springs back inside the bounds. A disabled scroll view
/// ignores drags and has no motion of its own.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Held in the view's local space and captured together with _contentStart, so OnDrag applies
    /// the total movement since the grab instead of summing small steps.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last timed Update; drag speed is measured from it.
    /// </summary>
    private Vector2 _previousPosition;
    private bool _dragging;
    private Vector3[] _corners = new Vector3[4];

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the spring takes to pull the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 40;
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with the normalized position whenever the content moved while enabled.</summary>
    public event Action<Vector2>? ValueChanged;

    private RectTransform View => Viewport ?? Transform;

    protected internal override void Awake()
    {
        View.GameObject.GetOrAddComponent<RectMask>();
        if (Content != null) _previousPosition = Content.AnchoredPosition;
    }

    /// <summary>0..1 per axis: 0 is the left or bottom end of the content, 1 the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (cMin, cMax) = ContentBounds();
            var v = View.Rect;
            return new Vector2(Normalized(cMin.X, cMax.X, v.X, v.X + v.Width), Normalized(cMin.Y, cMax.Y, v.Y, v.Y + v.Height));
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null) return;
        // Grabbing stops a running glide, so speed sampling starts from rest.
        Velocity = Vector2.Zero;
        _dragging = true;
        _pointerStartLocal = ToViewLocal(e.Position);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content == null) return;
        var delta = ToViewLocal(e.Position) - _pointerStartLocal;
        var position = _contentStart + delta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // This puts the content exactly on the edge; the elastic case then gives part of the
        // overshoot back. Dragged 100 past the left edge of a 100-wide view, the offset is -100
        // and RubberDelta about -35.5, so the content shows 35.5 past the edge.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var size = View.Rect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, size.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (Content == null) return;
        var delta = new Vector2(0, -e.ScrollDelta * ScrollSensitivity);
        // A horizontal-only view turns the wheel sideways with the sign flipped: ScrollDelta 1 at
        // sensitivity 40 gives X +40 instead of Y -40.
        if (!Vertical) delta = new Vector2(-delta.Y, 0);
        var position = Content.AnchoredPosition + delta;
        // Elastic content may leave the bounds here; the spring in Update brings it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void Update()
    {
        if (Content == null) return;
        var dt = GameObject.Scene!.Loop.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        // During a drag the pointer owns the position, so glide and spring wait for the release.
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var v = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var speed = axis == 0 ? v.X : v.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt keeps the decay independent of frame rate: two
                    // half-second frames at 0.135 leave 0.135 of the speed, as one full second
                    // does. Speeds under 1 unit per second become zero so the motion ends.
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { position.X = p; v.X = speed; } else { position.Y = p; v.Y = speed; }
            }
            Velocity = v;
            if (MovementType == MovementType.Clamped)
            {
                // The earlier offset predates this frame's glide, so the new position is tested
                // again. Only the axis that hit an edge loses its speed; the other glides on.
                var clamp = CalculateOffset(position - Content.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0) Velocity = Velocity with { X = 0 };
                if (clamp.Y != 0) Velocity = Velocity with { Y = 0 };
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
        {
            var fresh = (Content.AnchoredPosition - _previousPosition) / dt;
            // Blending smooths uneven pointer samples: a 0.02 s frame takes 20% of the fresh
            // speed, and 0.1 s or longer takes all of it. Holding still before release lets the
            // speed fade, so little glide follows.
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1, dt * 10));
        }
        _previousPosition = Content.AnchoredPosition;
    }

    /// <summary>How far the content must move (viewport units) to sit inside the view after moving by delta.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content == null || MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var (min, max) = ContentBounds();
        var v = View.Rect;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            var lo = min.X + delta.X;
            var hi = max.X + delta.X;
            var minOffset = v.X - lo;
            var maxOffset = v.X + v.Width - hi;
            // A gap at the left edge gives a negative correction. With the view at 0..100 and
            // content at 0..300, a delta of +20 puts the left edge at 20 and returns -20.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var lo = min.Y + delta.Y;
            var hi = max.Y + delta.Y;
            var maxOffset = v.Y + v.Height - hi;
            var minOffset = v.Y - lo;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (!Horizontal) position.X = Content!.AnchoredPosition.X;
        if (!Vertical) position.Y = Content!.AnchoredPosition.Y;
        // An unchanged position raises no event.
        if (position == Content!.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        ValueChanged?.Invoke(NormalizedPosition);
    }

    /// <summary>Content bounds in the viewport's space; a content smaller than the view counts as the view's size around its pivot.</summary>
    private (Vector2 min, Vector2 max) ContentBounds()
    {
        // Refills the shared _corners buffer, avoiding an allocation per call. Content must be
        // set.
        Content!.GetWorldCorners(_corners);
        var inv = View.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(_corners[i], inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var viewSize = View.Rect.Size;
        var size = max - min;
        var pivot = Content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = axis == 0 ? viewSize.X - size.X : viewSize.Y - size.Y;
            if (excess <= 0) continue;
            var pv = axis == 0 ? pivot.X : pivot.Y;
            // The missing size is split by the pivot: content 60 wide in a 100-wide view with
            // pivot 0.5 grows 20 on both sides, while pivot 0 grows only to the right and so rests
            // at the left edge.
            if (axis == 0) { min.X -= excess * pv; max.X += excess * (1 - pv); }
            else { min.Y -= excess * pv; max.Y += excess * (1 - pv); }
        }
        return (min, max);
    }

    private Vector2 ToViewLocal(Vector2 screen)
    {
        // Measured against the view, not the content, because the content moves during the drag
        // and would shift its own reference.
        var world = GameObject.Scene!.Loop.Camera.ScreenToWorld(screen);
        var local = View.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    private static float Normalized(float cMin, float cMax, float vMin, float vMax)
    {
        var range = (cMax - cMin) - (vMax - vMin);
        // Content that just fits has no range to divide by and reports 0. Content -50..250 in view
        // 0..100 gives 50 / 200 = 0.25. The result is not clamped, so overstretched content goes
        // outside 0..1.
        return MathF.Abs(range) < 1e-3f ? 0 : (vMin - cMin) / range;
    }

    /// <summary>
    /// Resistance grows with the pull: the result keeps the sign of the overshoot and stays below
    /// viewSize in magnitude.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e^-x; smoothTime 0.1 and dt 0.02 give x = 0.4 and about 0.67.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // A step that would pass the target lands on it with zero speed, so the spring does not
        // oscillate.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
