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

    void ICopiedWithComponent.OnCopied() => IsPlaying = false;
}
