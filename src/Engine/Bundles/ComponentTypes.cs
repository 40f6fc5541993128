namespace PicturePuzzle.Engine.Bundles;

/// <summary>Where a component's fields name other nodes or sprites. Paths use '.' between members and
/// a trailing "[]" for "every element of this array".</summary>
public sealed record ComponentSchema(
    string Type,
    IReadOnlyList<ComponentSchema.Reference> References,
    IReadOnlyList<string> Sprites)
{
    /// <param name="Path">field path of the node id(s)</param>
    /// <param name="TargetType">component the target must carry, or null for any node</param>
    public sealed record Reference(string Path, string? TargetType = null);
}

/// <summary>The component types a bundle may hold; a bundle naming any other type is refused.</summary>
public static class ComponentTypes
{
    public const string Image = "Image";
    public const string CanvasGroup = "CanvasGroup";
    public const string LayeredImageLayer = "LayeredImageLayer";
    public const string LayerFX = "LayerFX";
    public const string LevelEffector = "LevelEffector";
    public const string LevelSettingsView = "LevelSettingsView";
    public const string BezierCurve = "BezierCurve";
    public const string ParticleSystem = "ParticleSystem";

    private const string Anim = "_animations[].";

    private static readonly Dictionary<string, ComponentSchema> _schemas = new[]
    {
        new ComponentSchema(Image, [], ["sprite"]),
        new ComponentSchema(CanvasGroup, [], []),
        new ComponentSchema(LayeredImageLayer, [], []),
        new ComponentSchema(LayerFX,
        [
            new(Anim + "_additionalSettings"),
            new(Anim + "_transformView._childTransforms[]"),
            new(Anim + "_transformView._followTransforms[]"),
            new(Anim + "_frameView._frames[]", Image),
            new(Anim + "_pathView._bezierCurve", BezierCurve),
            new(Anim + "_materialView._psLayer", LayeredImageLayer),
            new(Anim + "_particleView._particleInstance", ParticleSystem),
        ], []),
        new ComponentSchema(LevelEffector, [], []),
        new ComponentSchema(LevelSettingsView, [new("orderList[]", Image)], []),
        new ComponentSchema(BezierCurve, [], []),
        new ComponentSchema(ParticleSystem, [], ["sprite"]),
    }.ToDictionary(s => s.Type, StringComparer.Ordinal);

    public static IEnumerable<string> Names => _schemas.Keys;

    public static bool IsKnown(string type) => _schemas.ContainsKey(type);

    public static ComponentSchema? Find(string type) => _schemas.GetValueOrDefault(type);
}
