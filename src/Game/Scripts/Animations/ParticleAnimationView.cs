/// <summary>The layer's particle effect lives under the layer and runs by itself; playing only records that it played.</summary>
public sealed partial class ParticleAnimationView : IAnimationView, ICopiedWithComponent
{
    private ParticleSystem? _particleInstance;

    public bool IsPlaying { get; private set; }
    public ParticleSystem? ParticleInstance => _particleInstance;

    public void InitForPlay(LayerFX fx) { }

    public void Play() => IsPlaying = true;

    public void Stop() { }

    public void UpdateForEditor() { }

    /// <summary>Authoring: the effect made for the layer goes with its entry.</summary>
    public void DestroyForEditor()
    {
        if (_particleInstance is { IsDestroyed: false } instance) instance.GameObject.Destroy();
        _particleInstance = null;
    }

    void ICopiedWithComponent.OnCopied() => IsPlaying = false;
}
