/// <summary>A gentle wave of brightness over the images of its children.</summary>
public sealed class LoadingDotsView : Behaviour
{
    public const float Period = 1.2f;
    private readonly List<Image> _dots = new();

    protected override void Start()
    {
        foreach (var child in transform.children)
            if (child.gameObject.GetComponent<Image>() is { } image) _dots.Add(image);
    }

    protected override void Update()
    {
        var t = (float)(gameObject.scene?.loop.time.unscaledTime ?? 0);
        for (var i = 0; i < _dots.Count; i++)
        {
            var phase = (t / Period - i / 3f) * MathF.Tau;
            _dots[i].alpha = 0.35f + 0.65f * (0.5f + 0.5f * MathF.Cos(phase));
        }
    }
}
