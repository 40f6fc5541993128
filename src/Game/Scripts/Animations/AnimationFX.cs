/// <summary>One entry of a layer's animation list: its kind and one view object per kind; only the view of the kind plays. A copied layer copies its entries.</summary>
public partial class AnimationFX : ICopiedWithComponent
{
    private EAnimationFX _kind;
    private GameObject? _additionalSettings;
    private LayerFX? _fx;
    private PathAnimationView? _pathView;
    private MaterialAnimationView? _materialView;
    private FrameAnimationView? _frameView;
    private TransformAnimationView? _transformView;
    private ParticleAnimationView? _particleView;
    private HideAnimationView? _hideView;
    private IAnimationView? _currentPlayAnimationView;

    public EAnimationFX EAnimationFX
    {
        get => _kind;
        set => _kind = value;
    }

    public TransformAnimationView? TransformView => _transformView;
    public GameObject? AdditionalSettings => _additionalSettings;
    public LayerFX? Fx => _fx;
    internal IAnimationView? CurrentView => _currentPlayAnimationView;

    internal void SetFx(LayerFX fx) => _fx = fx;

    public void InitForPlay(LayerFX fx)
    {
        _fx = fx;
        IAnimationView? view = _kind switch
        {
            EAnimationFX.Transform => _transformView,
            EAnimationFX.Frame => _frameView,
            EAnimationFX.Path => _pathView,
            EAnimationFX.Material => _materialView,
            EAnimationFX.Particles => _particleView,
            EAnimationFX.Hide => _hideView ??= new HideAnimationView(),
            _ => null,
        };
        // Authored data always carries the view of its kind; one missing plays nothing.
        if (view == null) return;
        _currentPlayAnimationView = view;
        view.InitForPlay(fx);
    }

    public void Play()
    {
        if (_currentPlayAnimationView is { IsPlaying: false } view) view.Play();
    }

    public void Stop() => _currentPlayAnimationView?.Stop();

    /// <summary>Authoring: takes away what the entry put beside its layer: the path's object, the wave, the particle instance.</summary>
    public void Destroy()
    {
        if (_additionalSettings is { IsDestroyed: false } settings) settings.Destroy();
        _additionalSettings = null;
        _materialView?.DestroyForEditor();
        _particleView?.DestroyForEditor();
    }

    void ICopiedWithComponent.OnCopied() => _currentPlayAnimationView = null;
}

/// <summary>An entry of a wave layer; nothing of its own.</summary>
public sealed class AnimationFxWave : AnimationFX
{
}
