/// <summary>The sparkle over the hinted piece's place.</summary>
public sealed class HintBlickView : Behaviour
{
    // Set on the template.
    public GameObject? _fxObject;
    /// <summary>A soft light under the sparks; it fades with them when the sparkle stops.</summary>
    public Graphic? _glow;
    /// <summary>The picture whose coordinates the sparkle's anchored position is in; the sparkle stands over it.</summary>
    public RectTransform? _pictureRoot;

    private const float GlowFade = 0.6f;

    private ParticleSystem? _particle;
    private float _glowAlpha = 1;

    public GameObject? FxObject => _fxObject;
    public ParticleSystem? Particle => _particle ?? _fxObject?.GetComponent<ParticleSystem>();

    protected override void OnCloned(CloneMap map) => _particle = null;

    protected override void Awake()
    {
        if (_glow != null) _glowAlpha = _glow.Alpha;
        if (_fxObject == null) return;
        _particle = _fxObject.GetComponent<ParticleSystem>();
        _fxObject.SetActive(false);
    }

    public void Show(float x, float y)
    {
        if (_fxObject is not { IsDestroyed: false } fx) return;
        Tween.Kill(this);
        if (_glow is { IsDestroyed: false } glow) glow.Alpha = _glowAlpha;
        OverThePicture();
        fx.Transform.AnchoredPosition = new Vector2(x, y);
        fx.SetActive(true);
        Particle?.Play();
    }

    // The picture moves and shrinks with the banner and the window; the sparkle takes its place and scale when it shows.
    private void OverThePicture()
    {
        if (_pictureRoot is not { GameObject.IsDestroyed: false } picture) return;
        var t = Transform;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var scale = picture.LossyScale;
        t.LocalScale = new Vector3(parentScale.X != 0 ? scale.X / parentScale.X : 1, parentScale.Y != 0 ? scale.Y / parentScale.Y : 1, 1);
        t.Position = picture.Position;
    }

    /// <summary>Stops the emission; sparks already out and the glow fade on their own.</summary>
    public void Hide()
    {
        if (_fxObject is not { IsDestroyed: false }) return;
        Particle?.Stop();
        if (_glow is { IsDestroyed: false } glow)
            glow.FadeTo(0, GlowFade).SetId(this);
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        base.OnDestroy();
    }
}
