/// <summary>The round-knob switch of the options screen: the knob sits at either end of its track.</summary>
public sealed class OptionsToggleView : ToggleView
{
    public const float KnobTravel = 35;

    public override Vector2 TopOnPosition => new(KnobTravel, 0);
    public override Vector2 TopOffPosition => new(-KnobTravel, 0);
}
