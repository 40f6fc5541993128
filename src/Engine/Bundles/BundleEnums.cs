namespace PicturePuzzle.Engine.Bundles;

/// <summary>Text forms used in bundles for the enumerations inside layer animations.</summary>
public static class BundleEnums
{
    public static readonly IReadOnlyList<string> TransformTypes = ["Position", "Rotation", "Scale"];
    public static readonly IReadOnlyList<string> FrameLoopTypes = ["None", "Restart", "YoYo"];
}
