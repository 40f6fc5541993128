/// <summary>A bar from 0 to 1: its fill grows from the left edge of the track.</summary>
public sealed class ProgressSlider : Behaviour
{
    public RectTransform? fill;

    public float Value
    {
        get;
        set
        {
            field = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
            Apply();
        }
    }

    private void Apply()
    {
        if (fill == null) return;
        var track = Transform.Rect;
        // The fill is a pill: never narrower than it is tall, hidden at zero.
        fill.GameObject.SetActive(Value > 0);
        fill.SizeDelta = new Vector2(MathF.Max(track.Height, track.Width * Value), fill.SizeDelta.Y);
    }
}
