/// <summary>The panel behind the finished picture: its colour deepens and soft lights turn behind it.</summary>
public sealed class RewardBackView : Behaviour
{
    public const float LightsFade = 0.5f, LightsTurn = 20;

    // Set on the template.
    public Image? _back;
    public Color _finalMaskColor = Palette.Track;
    public Image? _lights;
    public Image? _shadow;

    private RectTransform? _lightsRect;

    protected override void Awake()
    {
        _lightsRect = _lights?.Transform;
        if (_lights != null)
        {
            _lights.GameObject.SetActive(false);
            _lights.Alpha = 0;
        }
        if (_shadow != null)
        {
            _shadow.GameObject.SetActive(false);
            _shadow.Alpha = 0;
        }
    }

    public void StartAnimation(float duration)
    {
        Tween.Kill(GameObject);
        if (_lights != null)
        {
            _lights.GameObject.SetActive(true);
            _lights.FadeTo(1, LightsFade).SetId(GameObject);
        }
        if (_shadow != null)
        {
            _shadow.GameObject.SetActive(true);
            _shadow.FadeTo(1, LightsFade).SetId(GameObject);
        }
        _back?.ColorTo(_finalMaskColor, duration).SetId(GameObject);
        if (_lightsRect is { } rect)
        {
            var start = rect.LocalEulerAngles;
            // Endless turns: each loop restarts from where it began, so the angle never grows without bound.
            rect.RotateTo(start + new Vector3(0, 0, 360), LightsTurn).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetId(GameObject);
        }
    }

    protected override void OnDestroy() => Tween.Kill(GameObject);
}
