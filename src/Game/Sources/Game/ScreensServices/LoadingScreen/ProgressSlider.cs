/// <summary>A bar from 0 to 1: its fill grows from the left edge of the track.</summary>
public sealed class ProgressSlider : Behaviour
{
    public RectTransform? fill;

    public float value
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
        var track = transform.rect;
        // The fill is a pill: never narrower than it is tall, hidden at zero.
        fill.gameObject.SetActive(value > 0);
        fill.sizeDelta = new Vector2(MathF.Max(track.height, track.width * value), fill.sizeDelta.Y);
    }
}
