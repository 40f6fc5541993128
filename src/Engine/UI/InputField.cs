namespace PicturePuzzle.Engine;

/// <summary>A text field: a press focuses it, typed characters go in, Enter ends editing.</summary>
public sealed class InputField : Behaviour, IPointerClickHandler
{
    public Label? textComponent { get; set; }
    public Label? placeholder { get; set; }
    public int characterLimit { get; set; }
    public bool isFocused { get; internal set; }
    public event Action<string>? valueChanged;
    public event Action<string>? endEdit;

    public string text
    {
        get;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (field == value) return;
            field = value;
            Refresh();
            valueChanged?.Invoke(value);
        }
    } = "";

    protected internal override void OnCloned(CloneMap map) => isFocused = false;

    protected internal override void Awake() => Refresh();

    public void OnPointerClick(PointerEvent e) => gameObject.scene?.loop.input.Focus(this);

    internal void Type(string typed, bool backspace, bool enter)
    {
        var t = text;
        if (backspace && t.Length > 0) t = t[..^1];
        foreach (var c in typed)
            if (!char.IsControl(c)) t += c;
        text = t;
        if (enter) gameObject.scene?.loop.input.Focus(null);
    }

    internal void OnUnfocused() => endEdit?.Invoke(text);

    private void Refresh()
    {
        if (textComponent != null) textComponent.text = text;
        if (placeholder != null) placeholder.gameObject.SetActive(text.Length == 0);
    }
}
