/// <summary>A wider toggle with an on-label and an off-label.</summary>
public class ToggleWithTextView : ToggleView
{
    public Label? _textOnTMP;
    public Label? _textOffTMP;

    public override Vector2 TopOnPosition => new(64.7f, -8.8f);
    public override Vector2 TopOffPosition => new(-64.7f, -8.8f);

    public override void AnimateOn(float duration)
    {
        base.AnimateOn(duration);
        _textOnTMP?.gameObject.SetActive(true);
        _textOffTMP?.gameObject.SetActive(false);
    }

    public override void AnimateOff(float duration)
    {
        base.AnimateOff(duration);
        _textOnTMP?.gameObject.SetActive(false);
        _textOffTMP?.gameObject.SetActive(true);
    }
}
