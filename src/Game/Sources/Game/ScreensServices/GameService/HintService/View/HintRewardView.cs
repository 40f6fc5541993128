/// <summary>
/// Up to three icons that pop up and fly to the hint badge when hints are granted. It needs no game
/// screen: its badge is the one set on it, else the level's Hint badge when there is one.
/// </summary>
public sealed class HintRewardView : Behaviour
{
    /// <summary>
    /// The flight starts at 0.6 s, when the pop has grown, settled and paused (three times 0.2),
    /// and ends at 1.4 s together with the shrink.
    /// </summary>
    public const float IconStep = 0.2f, FlyDelay = 0.6f, FlyDuration = 0.8f, Spread = 100;

    // Set on the template.
    public GameObject? _fxTransform;
    public RectTransform? _targetTransform;
    public HintIconStateView? _iconStateView;

    private readonly int _maxFxCount = 3;
    private List<GameObject> _fxs = new();

    public IReadOnlyList<GameObject> Icons => _fxs;
    public int MaxFxCount => _maxFxCount;

    /// <summary>Raised each time an icon reaches the badge.</summary>
    public event Action? IconArrived;

    /// <summary>
    /// A clone needs a list of its own, or it would share and move the source view's icons.
    /// </summary>
    protected override void OnCloned(CloneMap map) => _fxs = new List<GameObject>();

    protected override void Awake()
    {
        // Without a template the icon list stays empty and Show plays nothing.
        if (_fxTransform == null) return;
        for (var i = 0; i < _maxFxCount; i++)
        {
            var icon = GameObject.Instantiate(_fxTransform, Transform);
            icon.SetActive(false);
            _fxs.Add(icon);
        }
        _fxTransform.SetActive(false);
    }

    public void Show(int count)
    {
        // A second grant cuts off the first: its icons hide and raise no arrival.
        Kill();
        // A grant of 10 shows three icons, a grant of 2 shows two, and zero or less shows none.
        var n = Math.Min(_fxs.Count, count);
        for (var i = 0; i < n; i++)
        {
            var icon = _fxs[i];
            if (icon.IsDestroyed) continue;
            var t = icon.Transform;
            t.LocalScale = Vector3.Zero;
            // Each axis gets a random offset from -100 up to 100.
            t.AnchoredPosition = new Vector2(Random.Shared.NextSingle() * 2 * Spread - Spread, Random.Shared.NextSingle() * 2 * Spread - Spread);
            var pop = Tween.Sequence()
                .Append(t.ScaleTo(1.3f, 0.2f))
                .Append(t.ScaleTo(1, 0.2f))
                .AppendInterval(0.2f)
                .Append(t.ScaleTo(0.3f, 0.75f))
                .Append(t.ScaleTo(0, 0.05f));
            var fly = Tween.Sequence().AppendInterval(FlyDelay);
            // The badge's position is read when the flight starts, not when Show runs, so a badge
            // that moved meanwhile is still met. Without a target the icon shrinks where it is.
            if (_targetTransform is { IsDestroyed: false } target)
                fly.AppendCallback(() => t.MoveTo(target.Position, FlyDuration).SetId(this));
            fly.AppendInterval(FlyDuration);
            // Icons start 0.2 s apart and take 1.4 s each, so the third starts at 0.4 s and
            // arrives at 1.8 s.
            Tween.Sequence()
                .AppendInterval(i * IconStep)
                .AppendCallback(() => icon.SetActive(true))
                .Append(pop)
                .Join(fly)
                .AppendCallback(() => OnIconArrived(icon))
                .SetId(this);
        }
    }

    private void OnIconArrived(GameObject icon)
    {
        if (!icon.IsDestroyed) icon.SetActive(false);
        // The badge reads the whole balance, so the first arrival already shows the full new
        // count.
        Badge()?.UpdateState();
        IconArrived?.Invoke();
    }

    /// <summary>
    /// Looked up at each arrival, because the badge or the level's Hint may go while icons fly.
    /// </summary>
    private HintIconStateView? Badge()
    {
        if (_iconStateView is { IsDestroyed: false, GameObject: not null } own) return own;
        var game = C.Game;
        return game.hasHint && game.hint.iconStateView is { IsDestroyed: false, GameObject: not null } badge ? badge : null;
    }

    public void Kill()
    {
        // Stops the icon sequences and the separate flights, which share this id.
        Tween.Kill(this);
        foreach (var icon in _fxs)
            if (!icon.IsDestroyed) icon.SetActive(false);
    }

    protected override void OnDestroy() => Kill();
}
