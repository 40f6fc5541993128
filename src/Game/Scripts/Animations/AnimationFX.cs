/// <summary>One entry of a layer's animation list: its kind and one view object per kind; only the view of the kind plays.</summary>
public partial class AnimationFX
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

    /// <summary>A copy for a copied layer: views copied, nothing of the play state kept.</summary>
    internal AnimationFX CopyForClone()
    {
        var copy = (AnimationFX)MemberwiseClone();
        copy._currentPlayAnimationView = null;
        copy._pathView = (PathAnimationView?)((ICopyableView?)_pathView)?.Copy();
        copy._materialView = (MaterialAnimationView?)((ICopyableView?)_materialView)?.Copy();
        copy._frameView = (FrameAnimationView?)((ICopyableView?)_frameView)?.Copy();
        copy._transformView = (TransformAnimationView?)((ICopyableView?)_transformView)?.Copy();
        copy._particleView = (ParticleAnimationView?)((ICopyableView?)_particleView)?.Copy();
        copy._hideView = (HideAnimationView?)((ICopyableView?)_hideView)?.Copy();
        return copy;
    }

    internal void Remap(CloneMap map, LayerFX owner)
    {
        _fx = owner;
        _additionalSettings = map.Remap(_additionalSettings);
        ((ICopyableView?)_pathView)?.Remap(map);
        ((ICopyableView?)_materialView)?.Remap(map);
        ((ICopyableView?)_frameView)?.Remap(map);
        ((ICopyableView?)_transformView)?.Remap(map);
        ((ICopyableView?)_particleView)?.Remap(map);
        ((ICopyableView?)_hideView)?.Remap(map);
    }
}

/// <summary>An entry of a wave layer; nothing of its own.</summary>
public sealed class AnimationFxWave : AnimationFX
{
}
