/// <summary>A wider toggle with an on-label and an off-label.</summary>
public class ToggleWithTextView : ToggleView
{
    public Label? _textOnTMP;
    public Label? _textOffTMP;

    public override Vector2 TopOnPosition => new(64.7f, -8.8f);
    public override Vector2 TopOffPosition => new(-64.7f, -8.8f);

    /// <summary>
    /// The labels swap at once, while the knob may still be sliding. Binding comes through here
    /// too, with duration 0, so the visible label matches the stored value from the start.
    /// </summary>
    public override void AnimateOn(float duration)
    {
        base.AnimateOn(duration);
        _textOnTMP?.GameObject.SetActive(true);
        _textOffTMP?.GameObject.SetActive(false);
    }

    public override void AnimateOff(float duration)
    {
        base.AnimateOff(duration);
        _textOnTMP?.GameObject.SetActive(false);
        _textOffTMP?.GameObject.SetActive(true);
    }
}
