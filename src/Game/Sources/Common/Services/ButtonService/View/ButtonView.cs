/// <summary>
/// Every tappable element: a press scales it down, a release issues its command, and it is locked
/// together with its scope entity (its screen's scope, or the entity it was initialised from).
/// </summary>
public class ButtonView : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string ClickSound = "click";
    public const float ClickVolume = 0.5f;
    public const float PressedScale = 0.9f;
    public const float ScaleDuration = 0.1f;

    // Set on the template.
    public EGameCommand _gameCommand;
    public EScreenState _screenState;
    public bool _isAnimated = true;
    public bool _isOnlyOneClick;
    public bool _isBackButton;
    public string _uid = "";
    public string _id = "";
    public object[]? _parameters;

    /// <summary>
    /// Set after each issued click, but IsLocked looks at it only when _isOnlyOneClick is on. Init
    /// and cloning clear it, which makes a one-click button usable again.
    /// </summary>
    public bool _clicked;
    public GameEntity? _entity;

    public event Action? OnButtonDown;
    public event Action? OnButtonUp;

    /// <summary>The scope entity its locks come from; null until it started or was initialised from one.</summary>
    public GameEntity? Entity => _entity;
    public string Uid => _uid;
    public string Id => _id;
    public EGameCommand GameCommand => _gameCommand;

    /// <summary>
    /// A copy must not be locked by the source's scope or by its earlier click; it gets its own
    /// scope from Init or OnStart.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        _clicked = false;
        _entity = null;
    }

    /// <summary>
    /// Rebinds the button to a command. A null entity keeps the present scope, UID and id, and an
    /// entity without those components leaves the matching strings unchanged.
    /// </summary>
    public void Init(EGameCommand command, EScreenState screenState, GameEntity? entity, object[]? parameters)
    {
        if (entity != null)
        {
            _entity = entity;
            if (entity.hasUID) _uid = entity.uID.value;
            if (entity.hasId) _id = entity.id.value;
        }
        _parameters = parameters;
        _clicked = false;
        _gameCommand = command;
        _screenState = screenState;
    }

    public void SetUID(string uid) => _uid = uid;
    public void SetID(string id) => _id = id;

    public void SetEGameCommandForDebug(EGameCommand command)
    {
        _gameCommand = command;
        OnStart();
    }

    public void SetContainer(string scope)
    {
        if (_entity is { isEnabled: true }) _entity.ReplaceContainsIn(scope);
    }

    /// <summary>
    /// Without a scope the button counts as unlocked, and the one-click rule is not consulted.
    /// Otherwise a destroyed, disabled or locked scope blocks it, and last a one-click button that
    /// was already used.
    /// </summary>
    public bool IsLocked()
    {
        if (_entity == null) return false;
        if (_entity.isDestroyed) return true;
        if (!_entity.isEnabled) return true;
        if (_entity.isLocked) return true;
        return _isOnlyOneClick && _clicked;
    }

    protected override void Start() => OnStart();

    /// <summary>
    /// Creates a scope only if there is none, so an entity given to Init before Start is kept and
    /// repeated calls add no second scope.
    /// </summary>
    public void OnStart()
    {
        if (_entity != null) return;
        _entity = C.Game.CreateEntity();
        _entity.AddContainsIn(_screenState.ToString());
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        Log.Debug($"OnPointerDown 1 _clicked: {_clicked} _isOnlyOneClick: {_isOnlyOneClick} name: {Name}");
        if (IsLocked()) return;
        // The press and release scalings share this id; killing the running one keeps them from
        // pulling the scale in two directions.
        Tween.Kill(this);
        OnButtonDown?.Invoke();
        if (_isAnimated) Transform.ScaleTo(PressedScale, ScaleDuration).SetId(this);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        Log.Debug($"OnPointerUp 1 _clicked: {_clicked} _isOnlyOneClick: {_isOnlyOneClick} name: {Name}");
        // A release that ends a drag is no click: it skips the command, the event and the sound,
        // but still restores the scale below.
        if (!e.Dragging)
        {
            if (IsLocked())
            {
                LogLocked(null);
                return;
            }
            // None marks a button that acts only through OnButtonUp, as a tab can.
            if (_gameCommand != EGameCommand.None) C.Game.Execute(_gameCommand, _screenState, _parameters);
            OnButtonUp?.Invoke();
            _clicked = true;
            SoundManager.PlaySound(ClickSound, ClickVolume);
        }
        Tween.Kill(this);
        if (_isAnimated) Transform.ScaleTo(1, ScaleDuration).SetId(this);
    }

    /// <summary>
    /// Lets the hardware back press, or the Q key, trigger the button while its screen is enabled
    /// and not hidden. This path issues the command without raising OnButtonUp or playing the click
    /// sound.
    /// </summary>
    protected override void Update()
    {
        if (!_isBackButton) return;
        var input = GameObject.Scene!.Loop.Input;
        if (!input.BackPressed && !input.WentDown(Key.Q)) return;
        if (!C.Game.hasServices) return;
        var locked = IsLocked();
        var screen = C.Services.ScreenService.GetScreenEnt(_screenState);
        if (screen == null || screen.isDestroyed || !screen.isEnabled || screen.isHideScreen) return;
        // The press was meant for this dialog, not for the gallery's press-again-to-quit.
        if (screen.isModalScreen) input.TakeBackPress();
        // Comes after the press was taken, so a locked back button on a modal screen still uses it
        // up.
        if (locked)
        {
            LogLocked("hardware");
            return;
        }
        C.Game.Execute(_gameCommand, _screenState, _parameters);
        _clicked = true;
    }

    protected override void OnDestroy() => Tween.Kill(this);

    /// <summary>
    /// Names the button by its id, or by its UID when the id is empty. The button property is
    /// present only for a back press; a tap passes null.
    /// </summary>
    private void LogLocked(string? button)
    {
        var props = new Dictionary<string, object?> { ["name"] = string.IsNullOrEmpty(_id) ? _uid : _id };
        if (button != null) props["button"] = button;
        props["screen"] = _screenState;
        AnalyticService.Log(Ev.button_click_locked, props, "");
    }
}
