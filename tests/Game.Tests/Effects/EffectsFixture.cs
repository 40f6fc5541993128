using System.Text.Json.Nodes;
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Game.Tests.Effects;

/// <summary>A headless engine with a manual clock, a canvas, the engine log collected, and layers built from small JSON trees.</summary>
public abstract class EffectsFixture : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pp-effects-" + Guid.NewGuid().ToString("N"));
    private readonly Action<LogLevel, string> _sink;
    protected readonly HeadlessEngine engine;
    protected readonly GameObject canvas;
    protected readonly List<string> log = new();
    protected readonly List<Exception> reported = new();

    protected EffectsFixture()
    {
        Directory.CreateDirectory(_folder);
        engine = new HeadlessEngine(_folder);
        engine.Loop.ExceptionRaised += reported.Add;
        canvas = engine.AddCanvas();
        _sink = Log.Sink;
        Log.Sink = (_, line) => log.Add(line);
    }

    public virtual void Dispose()
    {
        Log.Sink = _sink;
        engine.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>An object under a parent with an anchored position and size at the centre.</summary>
    protected static GameObject Node(string name, GameObject parent, Vector2 pos = default, Vector2? size = null)
    {
        var s = size ?? new Vector2(100, 100);
        var obj = new GameObject(name) { Rect = RectLayout.Anchored(Anchor.Centre, (s.X, s.Y), (pos.X, pos.Y)) };
        parent.Child(obj);
        return obj;
    }

    /// <summary>Adds a LayerFX read from the bundle form of its "_animations"; ids name the given nodes.</summary>
    protected static LayerFX Layer(GameObject layer, string animationsJson, params GameObject[] nodes)
    {
        var fx = new LayerFX();
        var fields = JsonNode.Parse("{\"_animations\":" + animationsJson + "}")!.AsObject();
        fx.ReadFrom(fields, id => id >= 0 && id < nodes.Length ? nodes[id] : null);
        layer.AddComponent(fx);
        return fx;
    }
}

/// <summary>A view that is an engine component, as the canvas views are.</summary>
public sealed class TestCanvasView : Behaviour, IView
{
    public void Link(GameEntity entity)
    {
    }

    public void Unlink()
    {
    }
}
