public enum TransformAnimationType
{
    Position = 0,
    Rotation = 1,
    Scale = 2,
}

/// <summary>One step of a track: an offset from the layer's start value, reached after a delay over a duration.</summary>
public sealed class TransformDesc
{
    public TransformAnimationType type = TransformAnimationType.Position;
    public Vector3 addValue;
    public float delay;
    public float duration = 1;
    public Ease ease = Ease.Linear;
}

/// <summary>A track: steps played one after another.</summary>
public sealed class TransformSequence
{
    public List<TransformDesc> descs = new();
}

/// <summary>
/// Moves, turns and resizes a layer by offsets from its start values, in parallel tracks that start
/// together after a delay and may loop for ever. Every tween carries this view as its id.
/// </summary>
public sealed partial class TransformAnimationView : IAnimationView, ICopiedWithComponent
{
    private Vector2 _startPosition;
    private Vector3 _startRotation;
    private Vector2 _startScale;
    private List<RectTransform> _childTransforms = new();
    private List<RectTransform> _followTransforms = new();
    private float _delay;
    private bool _isLoop = true;
    private List<TransformSequence> _animations = new();
    private LayerFX? _fx;

    public bool IsPlaying { get; private set; }
    public List<RectTransform> ChildTransforms => _childTransforms;

    public void InitForPlay(LayerFX fx)
    {
        _fx = fx;
        var rect = fx.RectTransform;
        _startPosition = rect.AnchoredPosition;
        _startRotation = WorldEuler(rect);
        _startScale = rect.SizeDelta;
        Log.Info($"TransformAnimationView InitForPlay {fx.Name}");
    }

    public void Play()
    {
        if (_fx == null) return;
        Log.Info($"TransformAnimationView Play {_fx.Name} count {_animations.Count}");
        IsPlaying = true;
        // The layer is the target: a layer that died takes its waits and tweens with it.
        Tween.Sequence().AppendInterval(_delay).AppendCallback(StartTracks).SetId(this).SetTarget(_fx.RectTransform);
    }

    public void Stop()
    {
        Log.Info($"TransformAnimationView Stop {_fx?.Name}");
        Tween.Kill(this);
    }

    public void UpdateForEditor() { }

    private void StartTracks()
    {
        if (_fx == null || _fx.IsDestroyed) return;
        Reparenting();
        var root = Tween.Sequence().SetId(this).SetTarget(_fx.RectTransform);
        foreach (var track in _animations) root.Insert(0, PlaySequence(track));
        // An empty loop would spin every frame for nothing.
        if (_isLoop && root.Duration > 0) root.SetLoops(-1);
    }

    private Sequence PlaySequence(TransformSequence track)
    {
        var t = Tween.Sequence().SetId(this);
        foreach (var desc in track.descs)
        {
            var step = desc.type switch
            {
                TransformAnimationType.Position => PlayPosition(desc),
                TransformAnimationType.Rotation => PlayRotation(desc),
                TransformAnimationType.Scale => PlayScale(desc),
                _ => null,
            };
            if (step != null) t.Append(step);
        }
        return t;
    }

    private Sequence StepSequence(TransformDesc desc) => Tween.Sequence().SetId(this).AppendInterval(desc.delay);

    private Sequence PlayPosition(TransformDesc desc)
    {
        Log.Debug("PlayPosition");
        var layer = _fx!.RectTransform;
        var add = new Vector2(desc.addValue.X, desc.addValue.Y);
        var s = StepSequence(desc);
        s.Append(layer.AnchorMoveTo(_startPosition + add, Duration(desc)).SetEase(desc.ease).SetId(this));
        foreach (var follow in _followTransforms)
        {
            if (follow == null || follow.IsDestroyed) continue;
            s.Join(follow.AnchorMoveTo(follow.AnchoredPosition + add, Duration(desc)).SetEase(desc.ease).SetId(this));
        }
        return s;
    }

    private Sequence PlayRotation(TransformDesc desc)
    {
        var layer = _fx!.RectTransform;
        var to = _startRotation + desc.addValue;
        var from = Vector3.Zero;
        // The shortest way round from wherever the layer stands when the step begins.
        var turn = Tween.To(static () => 0f, k => layer.LocalEulerAngles = LerpAngles(from, to, k), 1f, Duration(desc))
            .OnStart(() => from = layer.LocalEulerAngles)
            .SetEase(desc.ease).SetId(this).SetTarget(layer);
        return StepSequence(desc).Append(turn);
    }

    private Sequence PlayScale(TransformDesc desc)
    {
        var layer = _fx!.RectTransform;
        var add = new Vector2(desc.addValue.X, desc.addValue.Y);
        return StepSequence(desc).Append(layer.SizeTo(_startScale + add, Duration(desc)).SetEase(desc.ease).SetId(this));
    }

    private static float Duration(TransformDesc desc) => Math.Max(0, desc.duration);

    private void Reparenting()
    {
        var layer = _fx!.RectTransform;
        var scored = new List<(RectTransform child, int score, int order)>();
        for (var i = 0; i < _childTransforms.Count; i++)
        {
            var child = _childTransforms[i];
            if (child == null || child.IsDestroyed) continue;
            var parentIndex = child.Parent?.GetSiblingIndex() ?? 0;
            scored.Add((child, child.GetSiblingIndex() + 100 * parentIndex, i));
        }
        scored.Sort(static (a, b) => a.score != b.score ? b.score.CompareTo(a.score) : a.order.CompareTo(b.order));
        foreach (var (child, score, _) in scored)
        {
            Log.Debug($"Index ParentInfo {score}");
            child.SetParent(layer, true);
            child.SetSiblingIndex(0);
        }
    }

    // Layers turn in the canvas plane, so the world angles are the sum of the local ones up the chain.
    private static Vector3 WorldEuler(RectTransform t)
    {
        var sum = Vector3.Zero;
        for (var x = t; x != null; x = x.Parent) sum += x.LocalEulerAngles;
        return sum;
    }

    internal static Vector3 LerpAngles(Vector3 from, Vector3 to, float k) =>
        new(LerpAngle(from.X, to.X, k), LerpAngle(from.Y, to.Y, k), LerpAngle(from.Z, to.Z, k));

    private static float LerpAngle(float from, float to, float k)
    {
        var delta = (to - from) % 360;
        if (delta > 180) delta -= 360;
        else if (delta < -180) delta += 360;
        return from + delta * k;
    }

    void ICopiedWithComponent.OnCopied()
    {
        IsPlaying = false;
        _fx = null;
    }
}
