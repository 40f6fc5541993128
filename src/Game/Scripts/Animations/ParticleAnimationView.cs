/// <summary>The layer's particle effect lives under the layer and runs by itself; playing only records that it played.</summary>
public sealed partial class ParticleAnimationView : IAnimationView, ICopyableView
{
    private LayerFX? _fx;
    private ParticleSystem? _particleInstance;

    public bool IsPlaying { get; private set; }
    public ParticleSystem? ParticleInstance => _particleInstance;

    public void InitForPlay(LayerFX fx) { }

    public void Play() => IsPlaying = true;

    public void Stop() { }

    public void UpdateForEditor() { }

    object ICopyableView.Copy()
    {
        var copy = (ParticleAnimationView)MemberwiseClone();
        copy.IsPlaying = false;
        return copy;
    }

    void ICopyableView.Remap(CloneMap map)
    {
        _particleInstance = map.Remap(_particleInstance);
        _fx = map.Remap(_fx);
    }
}
