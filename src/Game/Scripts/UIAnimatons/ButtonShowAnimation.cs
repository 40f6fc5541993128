/// <summary>A button's entrance: it rises 100 units into its place while fading in, once in the life of the object.</summary>
public sealed class ButtonShowAnimation : Behaviour
{
    public const float Drop = 100;
    public const float FadeDuration = 0.6f;

    private float _delay;
    private float _duration = 0.6f;
    private CanvasGroup? _canvasGroup;
    private RectTransform? _rectTransform;
    private Vector2 _targetPos;

    /// <summary>
    /// Sets the length of the rise only; the fade keeps FadeDuration. Negative values become 0.
    /// </summary>
    public float Duration
    {
        get => _duration;
        set => _duration = Math.Max(0, value);
    }

    public float Delay => _delay;

    /// <summary>Takes effect only before the entrance starts.</summary>
    public void SetDelay(float delay) => _delay = Math.Max(0, delay);

    /// <summary>
    /// The position found here is taken as the resting place, so it must be set beforehand: a
    /// button at Y 40 starts from -60.
    /// </summary>
    protected override void Awake()
    {
        _rectTransform = Transform;
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup == null) Log.Warning("ButtonShowAnimation", $"{Name} has no canvas group; it only rises");
        else _canvasGroup.Alpha = 0;
        _targetPos = _rectTransform.AnchoredPosition;
        _rectTransform.AnchoredPosition = new Vector2(_targetPos.X, _targetPos.Y - Drop);
    }

    protected override void Start()
    {
        var rect = _rectTransform!;
        // Join ties the fade to the rise just appended, so both begin after the delay. With a
        // Duration of 0.2 the fade still runs its full 0.6 seconds.
        var s = Tween.Sequence().SetTarget(GameObject).AppendInterval(_delay).Append(rect.AnchorMoveYTo(_targetPos.Y, _duration));
        if (_canvasGroup != null) s.Join(_canvasGroup.FadeTo(1, FadeDuration));
    }
}
