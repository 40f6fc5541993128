/*
 * Holds an editable string and mirrors it into two labels. A click makes the component the focus
 * of the scene loop's input, and Type passes each batch of keystrokes through the Text setter,
 * which limits the length, refreshes the labels and raises ValueChanged. EndEdit is raised from
 * OnUnfocused, not from Type.
 */
namespace PicturePuzzle.Engine;

/// <summary>A text field: a press focuses it, typed characters go in, Enter ends editing.</summary>
public sealed class InputField : Behaviour, IPointerClickHandler
{
    public Label? TextComponent { get; set; }
    public Label? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; internal set; }
    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public string Text
    {
        get;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            // Compared after the cut, so typing past the limit ends here with no refresh and no
            // event.
            if (field == value) return;
            field = value;
            Refresh();
            ValueChanged?.Invoke(value);
        }
    } = "";

    protected internal override void OnCloned(CloneMap map) => IsFocused = false;

    protected internal override void Awake() => Refresh();

    public void OnPointerClick(PointerEvent e) => GameObject.Scene?.Loop.Input.Focus(this);

    internal void Type(string typed, bool backspace, bool enter)
    {
        var t = Text;
        if (backspace && t.Length > 0) t = t[..^1];
        foreach (var c in typed)
            if (!char.IsControl(c)) t += c;
        // One assignment per call raises ValueChanged at most once, before Enter gives up the
        // focus.
        Text = t;
        if (enter) GameObject.Scene?.Loop.Input.Focus(null);
    }

    internal void OnUnfocused() => EndEdit?.Invoke(Text);

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = Text;
        if (Placeholder != null) Placeholder.GameObject.SetActive(Text.Length == 0);
    }
}
