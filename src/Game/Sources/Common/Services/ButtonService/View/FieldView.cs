/*
 * Shows a stored whole number in an input field and writes valid edits back to the settings
 * entity. OnStart, reached from Start or SetUID, creates the scope that can lock the field and
 * looks up the entity by UID. From then on OnValueChanged checks each edit and replaces the stored
 * text only when it parses.
 */
using System.Globalization;

/// <summary>A numeric text input bound by UID to a settings entity's field; only whole numbers are taken.</summary>
public class FieldView : Behaviour
{
    public GameEntity? _buttonEntity;
    public GameEntity? _fieldEntity;

    // Set on the template.
    public InputField? _inputField;
    public EScreenState _screenState;
    public string _uid = "";

    protected override void OnCloned(CloneMap map)
    {
        _buttonEntity = null;
        _fieldEntity = null;
    }

    protected override void Awake()
    {
        if (_inputField != null) _inputField.ValueChanged += OnValueChanged;
    }

    protected override void Start() => OnStart();

    public void SetUID(string uid)
    {
        _uid = uid;
        OnStart();
    }

    public void OnStart()
    {
        _buttonEntity ??= SettingsBinding.CreateScope(_screenState);
        if (_fieldEntity != null || string.IsNullOrEmpty(_uid)) return;
        _fieldEntity = SettingsBinding.Find(_uid, static e => e.hasField, "FieldView", Name);
        if (_fieldEntity == null || _inputField == null) return;
        // Detached while the stored text is filled in, so that this assignment is not handled as
        // the player's edit.
        _inputField.ValueChanged -= OnValueChanged;
        _inputField.Text = _fieldEntity.field.value;
        _inputField.ValueChanged += OnValueChanged;
    }

    public bool IsLocked() => _buttonEntity is { isLocked: true };

    public void OnValueChanged(string text)
    {
        if (IsLocked() || _fieldEntity is not { isEnabled: true, hasField: true } entity) return;
        var current = _inputField?.Text ?? text;
        if (current == entity.field.value) return;
        // Takes "12", "-5" and " 7 ", but not "1.5", "1,000", an empty text or 3000000000, which
        // overflows int. A rejected text stays in the input while the setting keeps its last valid
        // value.
        if (!int.TryParse(current, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out _)) return;
        entity.ReplaceField(current, false);
    }

    protected override void OnDestroy()
    {
        if (_inputField != null) _inputField.ValueChanged -= OnValueChanged;
        Tween.Kill(this);
    }
}
