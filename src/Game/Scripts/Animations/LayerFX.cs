/// <summary>
/// The animation list of one picture layer. <see cref="Play"/> runs in two passes: every entry is
/// initialised (start values captured) before any entry plays, so no entry sees the layer already
/// moved by another. Destroying the layer stops every entry.
/// </summary>
public sealed partial class LayerFX : Behaviour
{
    private List<AnimationFX>? _animations;
    private LevelEffector? _effector;
    private RectTransform? _rectTransform;

    public List<AnimationFX> Animations => _animations ??= new List<AnimationFX>();

    public LevelEffector? Effector
    {
        get => _effector ??= GameObject.GetComponentInParent<LevelEffector>();
        set => _effector = value;
    }

    public RectTransform RectTransform => _rectTransform ??= Transform;

    public void Play()
    {
        Log.Info($"Play {Name}");
        var list = _animations;
        if (list == null) return;
        for (var i = 0; i < list.Count; i++) list[i].InitForPlay(this);
        for (var i = 0; i < list.Count; i++) list[i].Play();
    }

    public List<EAnimationFX> GetAnimationEnumList()
    {
        var kinds = new List<EAnimationFX>();
        if (_animations == null) return kinds;
        foreach (var a in _animations) kinds.Add(a.EAnimationFX);
        return kinds;
    }

    public bool IsContains(EAnimationFX kind)
    {
        if (_animations == null) return false;
        foreach (var a in _animations)
            if (a.EAnimationFX == kind) return true;
        return false;
    }

    public TransformAnimationView? TryGetTransformAnimationView()
    {
        if (_animations == null) return null;
        foreach (var a in _animations)
            if (a.EAnimationFX == EAnimationFX.Transform) return a.TransformView;
        return null;
    }

    /// <summary>Authoring: appends a new entry owned by this layer.</summary>
    public AnimationFX OnAdd()
    {
        _effector = GameObject.GetComponentInParent<LevelEffector>();
        var entry = new AnimationFX();
        entry.SetFx(this);
        Animations.Add(entry);
        return entry;
    }

    /// <summary>Authoring: removes an entry, its authoring object and what it left on the layer.</summary>
    public void OnRemove(AnimationFX entry)
    {
        entry.AdditionalSettings?.Destroy();
        _animations?.Remove(entry);
        entry.Destroy();
    }

    protected override void OnDestroy()
    {
        if (_animations == null) return;
        foreach (var a in _animations) a.Stop();
    }

    // A copied entry belongs to the copied layer even when the original entry never played.
    protected override void OnCloned(CloneMap map)
    {
        _rectTransform = null;
        if (_animations == null) return;
        foreach (var a in _animations) a.SetFx(this);
    }
}
