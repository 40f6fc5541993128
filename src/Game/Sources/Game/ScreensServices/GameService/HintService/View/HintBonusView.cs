/// <summary>
/// The bonus-hint offer: while a level is played it slides in from the side every so often, its
/// bar runs down the time the offer stands, and a tap watches an ad for a few hints.
/// </summary>
public sealed class HintBonusView : Behaviour
{
    public const float SlideDuration = 0.1f;
    /// <summary>
    /// Both share one height, so the offer slides 290 units sideways, from x 150 to x -140.
    /// </summary>
    public static readonly Vector2 StartPosition = new(150, -510), TargetPosition = new(-140, -510);

    // Set on the template.
    public Label? _countText;
    public RectTransform? _view;
    public Image? _progressImage;

    private RectTransform? _rectTransform;
    private Vector2 _startPosition, _targetPosition;
    private bool _started;

    public bool IsShown => _view is { IsDestroyed: false } v && v.GameObject.ActiveSelf;
    public float Fill { get; private set; }

    protected override void OnCloned(CloneMap map) => _started = false;

    protected override void Awake() => _rectTransform = Transform;

    protected override void Start() => EnsureStarted();

    /// <summary>
    /// Play can come before Start. The flag keeps a later Start from hiding a view that the running
    /// cycle has already shown.
    /// </summary>
    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _startPosition = StartPosition;
        _targetPosition = TargetPosition;
        _view?.GameObject.SetActive(false);
    }

    /// <summary>Play begins: the offer cycle runs when the feature and the player's progress allow it.</summary>
    public void OnStartPlay()
    {
        var hint = C.Config.hintConfig;
        // A start level of 10 is met once menu number 9 is completed or skipped.
        if (hint.hintBonusEnable && C.Services.ProgressService.LastCompletedOrSkippedMenuNumber >= hint.hintBonusStartLevel - 1
            && RateUsService.IsShowedOnce)
            Play();
    }

    public void Play()
    {
        if (IsDestroyed || GameObject == null) return;
        EnsureStarted();
        // The cycle and its slides carry this view as their id, so one kill stops them together
        // and two cycles cannot overlap.
        Tween.Kill(this);
        var hint = C.Config.hintConfig;
        _view?.GameObject.SetActive(false);
        SetFill(0);
        if (_countText != null) _countText.Text = "+" + hint.hintBonusAddHintsCount;
        var duration = Math.Max(0, hint.hintBonusDurationSec);
        Sequence? cycle = null;
        // With a delay of 60 s and a duration of 10 s, the view appears at 60, is in place at
        // 60.1, has a full bar at 70.1 and hides at 70.2. Slides are tweens of their own, so the
        // intervals after them hold the cycle until they end.
        cycle = Tween.Sequence()
            .AppendInterval(Math.Max(0, hint.hintBonusShowDelaySec))
            .AppendCallback(() => Appear(cycle!))
            .AppendCallback(() => Slide(_targetPosition))
            .AppendInterval(SlideDuration)
            .Append(Tween.To(() => Fill, SetFill, 1, duration).SetEase(Ease.Linear))
            .AppendCallback(() => Slide(_startPosition))
            .AppendInterval(SlideDuration)
            .AppendCallback(() =>
            {
                _view?.GameObject.SetActive(false);
                // Starting over through Play, not through a loop, reads the config again for each
                // round.
                Play();
            })
            .SetId(this);
    }

    // No video to offer (or one on screen): wait another full delay.
    private void Appear(Sequence cycle)
    {
        var ads = ApplovinService.I;
        if (!ads.IsRewardedVideoReady() || ads.IsShowing())
        {
            // The old cycle must stop here, or its slide and bar steps would follow without a
            // shown view.
            cycle.Kill();
            Play();
            return;
        }
        if (_view is not { IsDestroyed: false } view) return;
        view.AnchoredPosition = _startPosition;
        view.GameObject.SetActive(true);
    }

    private void Slide(Vector2 to)
    {
        if (_view is { IsDestroyed: false } view && view.GameObject.ActiveSelf)
            view.AnchorMoveTo(to, SlideDuration).SetEase(Ease.Linear).SetId(this);
    }

    private void SetFill(float fill)
    {
        Fill = fill;
        if (_progressImage is not { IsDestroyed: false } bar) return;
        var t = bar.Transform;
        // The bar grows by its right anchor: a fill of 0.25 puts it at a quarter of the parent's
        // width. Only the anchor is clamped; Fill keeps the value as given.
        t.AnchorMax = new Vector2(Math.Clamp(fill, 0, 1), t.AnchorMax.Y);
    }

    public void OnStopPlay()
    {
        Tween.Kill(this);
        if (_view is { IsDestroyed: false } view) view.GameObject.SetActive(false);
    }

    /// <summary>
    /// Takes the offer away at once and begins a new full delay. No ad is requested here.
    /// </summary>
    public void OnClickButton()
    {
        OnStopPlay();
        Play();
    }

    protected override void OnDestroy() => Tween.Kill(this);
}
