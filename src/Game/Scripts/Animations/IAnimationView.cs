/// <summary>One kind of layer animation. A view plays at most once: nothing clears <see cref="IsPlaying"/>.</summary>
public interface IAnimationView
{
    void Play();
    void InitForPlay(LayerFX fx);
    void Stop();
    void UpdateForEditor();
    bool IsPlaying { get; }
}

/// <summary>What a layer's copy needs of its views: a copy of its own and references moved into the copied tree.</summary>
internal interface ICopyableView
{
    object Copy();
    void Remap(CloneMap map);
}
