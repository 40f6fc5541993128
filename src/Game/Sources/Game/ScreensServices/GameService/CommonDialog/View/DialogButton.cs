/// <summary>
/// A tap target of the common dialog that issues its command. It keeps an entity in the dialog's
/// scope, so locking the scope refuses its taps (logged as "button_click_locked").
/// </summary>
public sealed class DialogButton : Behaviour, IPointerClickHandler
{
    public EGameCommand Command;
    public EScreenState ScreenState;
    public object[]? Parameters;
    /// <summary>A disabled button ignores taps.</summary>
    public bool Interactable = true;

    private GameEntity? _entity;

    public string Id { get; private set; } = "";
    public GameEntity? Entity => _entity;

    public void Bind(EGameCommand command, EScreenState screenState, object[]? parameters)
    {
        Command = command;
        ScreenState = screenState;
        Parameters = parameters;
    }

    public void SetId(string id) => Id = id ?? "";

    /// <summary>Moves the button into a scope; the scope's lock, unlock and unload then reach it.</summary>
    public void SetContainer(string scope)
    {
        var entity = EnsureEntity();
        entity.ReplaceContainsIn(scope);
    }

    public void OnPointerClick(PointerEvent e) => Click();

    public void Click()
    {
        if (!Interactable || isDestroyed) return;
        if (_entity is { isEnabled: true, isLocked: true })
        {
            AnalyticService.Log(Ev.button_click_locked, new Dictionary<string, object?> { ["name"] = Id });
            return;
        }
        C.Game.Execute(Command, ScreenState, Parameters);
    }

    protected override void OnDestroy()
    {
        if (_entity is { isEnabled: true, isDestroyed: false }) _entity.isDestroyed = true;
    }

    private GameEntity EnsureEntity()
    {
        if (_entity is { isEnabled: true }) return _entity;
        _entity = C.Game.CreateEntity();
        return _entity;
    }
}
