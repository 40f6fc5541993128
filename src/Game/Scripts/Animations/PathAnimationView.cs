/// <summary>
/// Moves a layer along an authored curve: the curve is sampled into points of the effector's rect
/// space when play is prepared, then the layer steps from point to point at a constant step time,
/// optionally facing its way and flipping when it travels leftwards. Every tween carries this view as its id.
/// </summary>
public sealed partial class PathAnimationView : IAnimationView, ICopiedWithComponent
{
    private List<Vector3> _points = new();
    private RectTransform? _layer;
    private int _pathFragmentsCount = 100;
    private Vector3 _nextDir;
    private Vector3 _startPosition;
    private BezierCurve? _bezierCurve;
    private float _delay;
    private float _duration;
    private bool _isLoop;
    private bool _isLookFoPath;
    private bool _isClosedPath;
    private bool _isSideScroller;
    private LayerFX? _fx;

    public bool IsPlaying { get; private set; }

    public RectTransform? Layer => _layer ??= _fx?.RectTransform;

    internal IReadOnlyList<Vector3> Points => _points;

    // A count from data divides the duration and sizes the list.
    private int Fragments => Math.Clamp(_pathFragmentsCount, 1, 10000);

    /// <summary>The point at a fraction of the curve, in the effector's rect space; zero without a curve or an effector.</summary>
    public Vector3 GetPoint(float t)
    {
        var effector = _fx?.Effector;
        if (_bezierCurve == null || _bezierCurve.IsDestroyed || effector == null) return Vector3.Zero;
        var world = _bezierCurve.GetPointAt(t);
        var q = effector.RectTransform.InverseTransformPoint(world with { Z = 0 });
        return new Vector3(q.X, q.Y, 0);
    }

    public void InitForPlay(LayerFX fx)
    {
        _fx ??= fx;
        var n = Fragments;
        var points = new List<Vector3>(n + 1);
        for (var i = 0; i < n; i++) points.Add(GetPoint((float)i / n));
        _startPosition = GetPoint(0);
        if (_isClosedPath) points.Add(GetPoint(0));
        _points = points;
    }

    public void Play()
    {
        IsPlaying = true;
        var layer = Layer;
        if (layer == null) return;
        Tween.Sequence().AppendInterval(_delay).AppendCallback(BuildPass).SetId(this).SetTarget(layer);
    }

    public void Stop() => Tween.Kill(this);

    public void UpdateForEditor() { }

    private void BuildPass()
    {
        var layer = Layer;
        if (layer == null || layer.IsDestroyed) return;
        var d = Math.Max(0, _duration) / Fragments;
        var pass = Tween.Sequence().SetId(this).SetTarget(layer);
        var start = _startPosition;
        pass.AppendCallback(() => layer.AnchoredPosition = new Vector2(start.X, start.Y));
        var points = _points;
        for (var i = 0; i < points.Count; i++)
        {
            var index = i;
            var sample = points[i];
            pass.Append(layer.AnchorMoveTo(new Vector2(sample.X, sample.Y), d).SetEase(Ease.Linear).SetId(this)
                .OnComplete(() => OnWaypointReached(index, sample)));
        }
        if (_isLookFoPath)
        {
            pass.OnUpdate(UpdateRotation);
            if (points.Count > 1) RotateGameObject(layer, points[1] - points[0], 0, 0, false);
        }
        if (_isLoop && pass.Duration > 0) pass.SetLoops(-1);
    }

    public void OnWaypointReached(int index, Vector3 point)
    {
        if (!_isLookFoPath || _points.Count == 0) return;
        var next = index + 1 < _points.Count ? _points[index + 1] : _points[0];
        var dir = next - point;
        if (_isSideScroller && MathF.Sign(dir.X) != MathF.Sign(_nextDir.X) && Layer is { } layer)
            layer.LocalScale = dir.X < 0 ? new Vector3(1, -1, 1) : Vector3.One;
        _nextDir = dir;
    }

    public void UpdateRotation()
    {
        if (Layer is { IsDestroyed: false } layer) RotateGameObject(layer, _nextDir, 0, 0, false);
    }

    /// <summary>Turns the object in the canvas plane to face a direction; speed and fast are kept for callers and unused.</summary>
    public static void RotateGameObject(RectTransform t, Vector3 dir, float rotationSpeed, float offset, bool fast)
    {
        var angle = MathF.Atan2(dir.Y, dir.X) * 57.29578f + offset;
        var parentAngle = 0f;
        for (var p = t.Parent; p != null; p = p.Parent) parentAngle += p.LocalEulerAngles.Z;
        t.LocalEulerAngles = new Vector3(0, 0, angle - parentAngle);
    }

    void ICopiedWithComponent.OnCopied()
    {
        IsPlaying = false;
        _layer = null;
        _points = new List<Vector3>(_points);
    }
}
