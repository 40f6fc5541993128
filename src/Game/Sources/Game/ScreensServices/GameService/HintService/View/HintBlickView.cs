/// <summary>The sparkle over the hinted piece's place: its own particle system, in the picture's coordinates.</summary>
public sealed class HintBlickView : Behaviour
{
    // Set on the template.
    public GameObject? _fxObject;

    private ParticleSystem? _particle;

    public GameObject? FxObject => _fxObject;
    public ParticleSystem? Particle => _particle ?? _fxObject?.GetComponent<ParticleSystem>();

    protected override Component Clone()
    {
        var copy = (HintBlickView)base.Clone();
        copy._particle = null;
        return copy;
    }

    protected override void Awake()
    {
        if (_fxObject == null) return;
        _particle = _fxObject.GetComponent<ParticleSystem>();
        _fxObject.SetActive(false);
    }

    public void Show(float x, float y)
    {
        if (_fxObject is not { isDestroyed: false } fx) return;
        fx.transform.anchoredPosition = new Vector2(x, y);
        fx.SetActive(true);
        Particle?.Play();
    }

    /// <summary>Stops the emission; sparks already out fade on their own.</summary>
    public void Hide()
    {
        if (_fxObject is { isDestroyed: false }) Particle?.Stop();
    }
}
