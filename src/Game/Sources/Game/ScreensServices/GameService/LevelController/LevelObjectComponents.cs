/*
 * Turns the bundle data found on a level object and its descendants into live engine components.
 * Materialize flattens the tree with Collect, then makes two passes: the first adds layers,
 * effectors, particles and curves, the second adds LayerFX, whose data may refer to those
 * components. A component already present is left as it is, so a repeated call adds no duplicates.
 * The Read helpers tolerate bad numbers and points instead of failing the whole object.
 */
using System.Text.Json.Nodes;
using PicturePuzzle.Engine.Bundles;

/// <summary>
/// Gives a copied level object the engine components its bundle data stands for: picture layers,
/// the effector, particle effects, path curves and the layers' animation lists. References between them are read after all exist.
/// </summary>
public static class LevelObjectComponents
{
    /// <summary>
    /// Expects the bundle data to be attached to the objects already; an object without any is
    /// passed over.
    /// </summary>
    public static void Materialize(GameObject root)
    {
        var objects = new List<GameObject>();
        Collect(root, objects);
        foreach (var obj in objects)
        {
            if (obj.GetBundleData(ComponentTypes.LayeredImageLayer) is { } layer && obj.GetComponent<LayeredImageLayer>() == null)
                obj.AddComponent(new LayeredImageLayer
                {
                    Visible = layer.GetBool("visible") ?? true,
                    Opacity = layer.GetFloat("opacity") ?? 1,
                    BlendMode = layer.GetString("blendMode") ?? "Normal",
                });
            if (obj.GetBundleData(ComponentTypes.LevelEffector) != null && obj.GetComponent<LevelEffector>() == null)
                obj.AddComponent<LevelEffector>();
            if (obj.GetBundleData(ComponentTypes.ParticleSystem) is { } particles && obj.GetComponent<ParticleSystem>() == null)
                obj.AddComponent(ReadParticles(particles));
            if (obj.GetBundleData(ComponentTypes.BezierCurve) is { } curve && obj.GetComponent<BezierCurve>() == null)
                obj.AddComponent(ReadCurve(curve));
        }
        // Must stay a separate pass: ReadFrom can then resolve a reference to an object that comes
        // later in the list, and GiveWaveMaterial finds the layer added above.
        foreach (var obj in objects)
        {
            if (obj.GetBundleData(ComponentTypes.LayerFX) is not { } data || obj.GetComponent<LayerFX>() != null) continue;
            var fx = obj.AddComponent<LayerFX>();
            fx.ReadFrom(data.Fields, data.Object);
            if (fx.IsContains(EAnimationFX.Material)) GiveWaveMaterial(obj);
        }
    }

    /// <summary>A waving layer draws through its own wave material, which its material animation sets going.</summary>
    private static void GiveWaveMaterial(GameObject obj)
    {
        // Needs both the layer and the image on the same object; with either missing nothing
        // changes.
        if (obj.GetComponent<LayeredImageLayer>() is not { } layer || obj.GetComponent<Image>() is not { } image) return;
        // A material the layer already has is kept. Without a running renderer none can be
        // created, and the image keeps its current one.
        if (layer.Material == null && EngineLoop.Current?.Renderer is { } renderer) layer.Material = WaveMaterial.Create(renderer);
        if (layer.Material != null) image.Material = layer.Material;
    }

    /// <summary>A layer's particle effect, as authored; numbers out of range fall back to the engine's defaults.</summary>
    private static ParticleSystem ReadParticles(BundleData data)
    {
        var system = new ParticleSystem();
        if (data.GetString("sprite") is { } sprite) system.Sprite = data.GetSprite(sprite);
        system.Color = data.GetColor("color") ?? Color.White;
        // A rate of 0 is accepted, while a lifetime must be above 0. NaN fails these comparisons
        // too, so the default stays.
        if (data.GetFloat("emissionRate") is { } rate && rate >= 0) system.EmissionRate = rate;
        if (data.GetFloat("lifetime") is { } life && life > 0) system.Lifetime = life;
        // Speed and gravity have no range check, so negative values pass through.
        if (data.GetFloat("startSpeed") is { } speed) system.StartSpeed = speed;
        if (data.GetFloat("startSize") is { } size && size >= 0) system.StartSize = size;
        if (data.GetFloat("gravity") is { } gravity) system.Gravity = gravity;
        if (data.GetFloat("shapeRadius") is { } radius && radius >= 0) system.ShapeRadius = radius;
        if (data.GetBool("looping") is { } looping) system.Looping = looping;
        return system;
    }

    /// <summary>A path animation's curve: points in the curve object's space, handles relative to their point; a damaged point is left out.</summary>
    private static BezierCurve ReadCurve(BundleData data)
    {
        var curve = new BezierCurve { IsClosedPath = data.GetBool("isClosedPath") ?? false };
        // Clamped before the cast, which then drops the fraction: 0.2 gives 1, 2.7 gives 2 and
        // 5000 gives 1000.
        if (data.GetFloat("resolution") is { } resolution && float.IsFinite(resolution)) curve.Resolution = (int)Math.Clamp(resolution, 1, 1000);
        // Without a point array the curve is still returned, with no points added.
        if (data.Fields["points"] is not JsonArray points) return curve;
        foreach (var item in points)
        {
            if (item is not JsonObject p || Pair(p, "position") is not { } position) continue;
            // TryParse also accepts numeric text such as "99", so IsDefined rejects values outside
            // the enum. The name is case-sensitive; anything unusable becomes Connected.
            var style = p["handleStyle"] is JsonValue v && v.TryGetValue<string>(out var name)
                && Enum.TryParse<BezierHandleStyle>(name, false, out var parsed) && Enum.IsDefined(parsed) ? parsed : BezierHandleStyle.Connected;
            curve.AddPoint(new BezierPoint(position, Pair(p, "handle1") ?? Vector2.Zero, Pair(p, "handle2") ?? Vector2.Zero, style));
        }
        return curve;
    }

    /// <summary>
    /// Reads a two-number array: [3, 4] gives (3, 4), while [3], [3, 4, 5] or [3, "x"] gives null.
    /// </summary>
    private static Vector2? Pair(JsonObject o, string name)
    {
        if (o[name] is not JsonArray { Count: 2 } a) return null;
        float? At(int i) => a[i] is JsonValue v && v.TryGetValue<float>(out var f) && float.IsFinite(f) ? f : null;
        return At(0) is { } x && At(1) is { } y ? new Vector2(x, y) : null;
    }

    /// <summary>
    /// Depth-first, each parent before its children, with the root itself first.
    /// </summary>
    private static void Collect(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) Collect(child.GameObject, into);
    }
}
