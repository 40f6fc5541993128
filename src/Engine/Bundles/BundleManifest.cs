namespace PicturePuzzle.Engine.Bundles;

/// <summary>The bundle.json entry: what the bundle is and where its object tree lives.</summary>
public sealed record BundleManifest(string Name, string Root = BundleManifest.DefaultRoot)
{
    public const string FileName = "bundle.json";
    public const string Format = "picture-bundle";
    public const int FormatVersion = 1;
    public const string DefaultRoot = "objects.json";
    public const string SpriteFolder = "img/";
}
