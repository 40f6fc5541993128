/// <summary>An on/off switch bound by UID to a settings entity's toggle; it writes the player's change back there.</summary>
public class ToggleView : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Seconds for a tapped switch; binding passes 0 instead.
    /// </summary>
    public const float SwitchDuration = 0.2f;

    public GameEntity? _buttonEntity;
    public GameEntity? _toggleEntity;

    // Set on the template.
    public Image? _toggleTop;
    public Image? _toggleBackColor;
    public EScreenState _screenState;
    public string _uid = "";

    protected RectTransform? _toggleTopRect;

    /// <summary>
    /// A copy drops the source's entities and knob, so it binds by its own UID and Awake finds its
    /// own knob.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        _buttonEntity = null;
        _toggleEntity = null;
        _toggleTopRect = null;
    }

    protected override void Awake() => _toggleTopRect = _toggleTop?.Transform;

    protected override void Start() => OnStart();

    public virtual Vector2 TopOnPosition => new(34.7f, -8.8f);
    public virtual Vector2 TopOffPosition => new(-34.7f, -8.8f);

    /// <summary>
    /// Entities given here before Start are kept: OnStart then creates no scope and makes no lookup
    /// by UID.
    /// </summary>
    public void Init(GameEntity buttonEntity, GameEntity toggleEntity)
    {
        _buttonEntity = buttonEntity;
        _toggleEntity = toggleEntity;
    }

    public void SetUidForDebug(string uid)
    {
        _uid = uid;
        OnStart();
    }

    /// <summary>
    /// May run repeatedly, from Start and from SetUidForDebug. The scope is created once, and the
    /// lookup is tried again until a settings entity is found; an empty UID waits for a later call.
    /// </summary>
    public void OnStart()
    {
        _buttonEntity ??= SettingsBinding.CreateScope(_screenState);
        if (_toggleEntity != null || string.IsNullOrEmpty(_uid)) return;
        _toggleEntity = SettingsBinding.Find(_uid, static e => e.hasToggle, "ToggleView", Name);
        if (_toggleEntity == null) return;
        if (_toggleEntity.toggle.value) AnimateOn(0);
        else AnimateOff(0);
    }

    /// <summary>
    /// Hooks for subclasses that answer a tap on a locked toggle; here they do nothing.
    /// </summary>
    protected virtual void OnPointerDownWhenLocked() { }
    protected virtual void OnPointerUpWhenLocked() { }

    /// <summary>
    /// A toggle with no scope yet counts as unlocked.
    /// </summary>
    public virtual bool IsLocked() => _buttonEntity is { isLocked: true };

    /// <summary>
    /// An unlocked press does nothing here, because the switch happens on release.
    /// </summary>
    public void OnPointerDown(PointerEvent e)
    {
        if (IsLocked()) OnPointerDownWhenLocked();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.Dragging) return;
        if (IsLocked())
        {
            OnPointerUpWhenLocked();
            return;
        }
        if (_toggleEntity is not { isEnabled: true, hasToggle: true } entity)
        {
            Log.Warning($"ToggleView {Name}: tapped while bound to no setting (uid {_uid})");
            return;
        }
        // Read before the replacement, because the log entry, the new value and the animation all
        // follow from the old state.
        var wasOn = entity.toggle.value;
        // Logs the state the tap leads to: a toggle that was on is logged as "off".
        AnalyticService.Log(Ev.click, new Dictionary<string, object?> { ["toggle"] = wasOn ? "off" : "on" }, _uid);
        entity.ReplaceToggle(!wasOn, false);
        if (wasOn) AnimateOff(SwitchDuration);
        else AnimateOn(SwitchDuration);
    }

    public virtual void AnimateOn(float duration) => Animate(TopOnPosition, 1, duration);

    public virtual void AnimateOff(float duration) => Animate(TopOffPosition, 0, duration);

    private void Animate(Vector2 knob, float backAlpha, float duration)
    {
        // A quick second tap stops the running switch, so the new one starts from wherever the
        // knob is.
        Tween.Kill(this);
        if (duration <= 0)
        {
            // Binding places the knob at once, before the first frame draws it.
            if (_toggleTopRect != null) _toggleTopRect.AnchoredPosition = knob;
            if (_toggleBackColor != null) _toggleBackColor.Alpha = backAlpha;
            return;
        }
        var sequence = Tween.Sequence().SetId(this);
        if (_toggleTopRect != null) sequence.Append(_toggleTopRect.AnchorMoveTo(knob, duration));
        // Join runs the fade alongside the knob's move, so the whole switch takes one duration,
        // not two.
        if (_toggleBackColor != null) sequence.Join(_toggleBackColor.FadeTo(backAlpha, duration));
    }

    protected override void OnDestroy() => Tween.Kill(this);
}
