/// <summary>
/// One debug row of the options screen, bound to a settings entity: its label, and either a toggle
/// or an apply button (with a number field when the entity takes input) that issues the row's command.
/// </summary>
public sealed class DebugMenuView : GenericBehaviour<GameEntity>
{
    public const string ApplySuffix = "_apply";

    // Set on the template.
    public ToggleView? _toggleView;
    public ButtonView? _buttonView;
    public FieldView? _fieldView;
    public Label? _debugText;
    public GameObject? _toggleGroup;
    public GameObject? _buttonGroup;

    public GameObject? _fieldViewObject => _fieldView?.GameObject;

    protected override void OnModelInitialized()
    {
        var e = ActiveModel;
        if (e is not { isEnabled: true }) return;
        if (_debugText != null) _debugText.Text = e.hasDebugMenu ? e.debugMenu.ViewDebugText : "";
        if (e.hasDebugInput && _fieldView != null)
        {
            _fieldView.SetUID(e.uID.value);
            _fieldView.GameObject.SetActive(true);
        }
        var isToggle = e.hasToggle;
        _toggleGroup?.SetActive(isToggle);
        _buttonGroup?.SetActive(!isToggle);
        if (isToggle)
        {
            _toggleView?.SetUidForDebug(e.uID.value);
            return;
        }
        if (_buttonView == null) return;
        _buttonView.SetUID(e.uID.value + ApplySuffix);
        if (e.hasDebugInput) _buttonView._screenState = e.debugInput.ScreenState;
        _buttonView.SetEGameCommandForDebug(e.hasDebugGameCommand ? e.debugGameCommand.GameCommand : EGameCommand.None);
    }
}
