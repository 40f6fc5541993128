/// <summary>
/// The bonus-hint offer: while a level is played it slides in from the side every so often, its
/// bar runs down the time the offer stands, and a tap watches an ad for a few hints.
/// </summary>
public sealed class HintBonusView : Behaviour
{
    public const float SlideDuration = 0.1f;
    public static readonly Vector2 StartPosition = new(150, -510), TargetPosition = new(-140, -510);

    // Set on the template.
    public Label? _countText;
    public RectTransform? _view;
    public Image? _progressImage;

    private RectTransform? _rectTransform;
    private Vector2 _startPosition, _targetPosition;
    private bool _started;

    public bool IsShown => _view is { isDestroyed: false } v && v.gameObject.activeSelf;
    public float Fill { get; private set; }

    protected override void OnCloned(CloneMap map) => _started = false;

    protected override void Awake() => _rectTransform = rectTransform;

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _startPosition = StartPosition;
        _targetPosition = TargetPosition;
        _view?.gameObject.SetActive(false);
    }

    /// <summary>Play begins: the offer cycle runs when the feature and the player's progress allow it.</summary>
    public void OnStartPlay()
    {
        var hint = C.Config.hintConfig;
        if (hint.hintBonusEnable && C.Services.ProgressService.LastCompletedOrSkippedMenuNumber >= hint.hintBonusStartLevel - 1
            && RateUsService.IsShowedOnce)
            Play();
    }

    public void Play()
    {
        if (isDestroyed || gameObject == null) return;
        EnsureStarted();
        Tween.Kill(this);
        var hint = C.Config.hintConfig;
        _view?.gameObject.SetActive(false);
        SetFill(0);
        if (_countText != null) _countText.text = "+" + hint.hintBonusAddHintsCount;
        var duration = Math.Max(0, hint.hintBonusDurationSec);
        Sequence? cycle = null;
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
                _view?.gameObject.SetActive(false);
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
            cycle.Kill();
            Play();
            return;
        }
        if (_view is not { isDestroyed: false } view) return;
        view.anchoredPosition = _startPosition;
        view.gameObject.SetActive(true);
    }

    private void Slide(Vector2 to)
    {
        if (_view is { isDestroyed: false } view && view.gameObject.activeSelf)
            view.AnchorMoveTo(to, SlideDuration).SetEase(Ease.Linear).SetId(this);
    }

    private void SetFill(float fill)
    {
        Fill = fill;
        if (_progressImage is not { isDestroyed: false } bar) return;
        var t = bar.rectTransform;
        t.anchorMax = new Vector2(Math.Clamp(fill, 0, 1), t.anchorMax.Y);
    }

    public void OnStopPlay()
    {
        Tween.Kill(this);
        if (_view is { isDestroyed: false } view) view.gameObject.SetActive(false);
    }

    public void OnClickButton()
    {
        OnStopPlay();
        Play();
    }

    protected override void OnDestroy() => Tween.Kill(this);
}
