/// <summary>Fades the layer out over 0.5 s and switches its object off; level building adds one to disabled pieces.</summary>
public sealed partial class HideAnimationView : IAnimationView, ICopiedWithComponent
{
    public const float Duration = 0.5f;

    private CanvasGroup? _canvasGroup;
    private LayerFX? _fx;
    private LayeredImageLayer? _psLayer;

    public bool IsPlaying { get; private set; }

    public void InitForPlay(LayerFX fx)
    {
        _fx = fx;
        _psLayer = fx.GetComponent<LayeredImageLayer>();
    }

    public void Play()
    {
        var layer = _fx?.GameObject;
        if (_canvasGroup == null && layer != null) _canvasGroup = layer.GetComponent<CanvasGroup>();
        Log.Info($"HideAnimationView {layer?.Name}");
        if (_canvasGroup != null && layer != null)
        {
            // The object is the target: once it is gone the switch-off does nothing.
            Tween.Sequence().Append(_canvasGroup.FadeTo(0, Duration)).AppendCallback(() => layer.SetActive(false))
                .SetId(this).SetTarget(layer);
        }
        IsPlaying = true;
    }

    public void Stop() { }

    public void UpdateForEditor() { }

    public void OnChangeSettings() { }

    public void InitForEditor(LayerFX fx, LayeredImageLayer? layer)
    {
        _fx = fx;
        _psLayer = layer;
    }

    void ICopiedWithComponent.OnCopied()
    {
        IsPlaying = false;
        _canvasGroup = null;
    }
}
