/// <summary>One kind of layer animation. A view plays at most once: nothing clears <see cref="IsPlaying"/>.</summary>
public interface IAnimationView
{
    void Play();
    void InitForPlay(LayerFX fx);
    void Stop();
    void UpdateForEditor();
    bool IsPlaying { get; }
}
