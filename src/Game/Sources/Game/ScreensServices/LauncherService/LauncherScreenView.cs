using System.Text.Json.Nodes;

/// <summary>
/// The launch screen's behaviour: plays the launch picture's layer animations, and its closing
/// animation on the first physics tick with a loading screen over it.
/// </summary>
public sealed class LauncherScreenView : Behaviour
{
    public const string HideState = "launcherHide";

    // Set on the template; may be unset.
    public ClipPlayer? _animator;

    private Subscription? _waitForLoading;

    public bool HasPlayedHide { get; private set; }

    protected override void Awake()
    {
        // The wait ends with this object, so a launch screen that went early leaves nothing behind.
        _waitForLoading = GameObject.Scene?.Loop.Timers.EveryFixedUpdate(_ =>
        {
            if (!C.Game.hasServices || !C.Services.ScreenService.IsLoadingShowing()) return;
            _waitForLoading?.Dispose();
            HasPlayedHide = true;
            _animator?.Play(HideState);
        }, this);
    }

    protected override void Start()
    {
        foreach (var layer in Layers(GameObject)) layer.Play();
    }

    protected override void OnDestroy() => _waitForLoading?.Dispose();

    /// <summary>The layers of the object and its active children, in hierarchy order.</summary>
    private static IEnumerable<LayerFX> Layers(GameObject root)
    {
        if (root.GetComponent<LayerFX>() is { } own) yield return own;
        foreach (var child in root.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            foreach (var layer in Layers(child.GameObject)) yield return layer;
        }
    }

    /// <summary>A layer that bobs up and down for ever, starting after a delay: the launch picture's motion.</summary>
    public static LayerFX Bobbing(float height, float period, float delay)
    {
        var half = period / 2;
        var json = "{\"_animations\":[{\"EAnimationFX\":\"Transform\",\"_transformView\":{\"_delay\":" + F(delay) + ",\"_isLoop\":true," +
            "\"_animations\":[{\"descs\":[" +
            "{\"type\":\"Position\",\"addValue\":[0," + F(height) + ",0],\"duration\":" + F(half) + ",\"ease\":\"InOutQuad\"}," +
            "{\"type\":\"Position\",\"addValue\":[0,0,0],\"duration\":" + F(half) + ",\"ease\":\"InOutQuad\"}]}]}}]}";
        var layer = new LayerFX();
        layer.ReadFrom((JsonObject)JsonNode.Parse(json)!, _ => null);
        return layer;
    }

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
