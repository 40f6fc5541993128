/// <summary>A gentle wave of brightness over the images of its children.</summary>
public sealed class LoadingDotsView : Behaviour
{
    public const float Period = 1.2f;
    private readonly List<Image> _dots = new();

    protected override void Start()
    {
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<Image>() is { } image) _dots.Add(image);
    }

    /// <summary>How opaque the dot at <paramref name="index"/> is at a time: each pulses a third of a period after the one before.</summary>
    public static float AlphaAt(float time, int index)
    {
        var phase = (time / Period - index / 3f) * MathF.Tau;
        return 0.35f + 0.65f * (0.5f + 0.5f * MathF.Cos(phase));
    }

    protected override void Update()
    {
        var t = (float)(GameObject.Scene?.Loop.Time.UnscaledTime ?? 0);
        for (var i = 0; i < _dots.Count; i++)
        {
            _dots[i].Alpha = AlphaAt(t, i);
        }
    }
}
