namespace PicturePuzzle.Engine.Bundles;

/// <summary>Text forms used in bundles for the enumerations inside layer animations.</summary>
public static class BundleEnums
{
    public static readonly IReadOnlyList<string> AnimationKinds = ["None", "Transform", "Frame", "Path", "Material", "Particles", "Hide"];
    public static readonly IReadOnlyList<string> TransformTypes = ["Position", "Rotation", "Scale"];
    public static readonly IReadOnlyList<string> FrameLoopTypes = ["None", "Restart", "YoYo"];
    public static readonly IReadOnlyList<string> HandleStyles = ["Connected", "Broken", "None"];

    /// <summary>The view member that carries the settings of each animation kind.</summary>
    public static string? ViewField(string kind) => kind switch
    {
        "Transform" => "_transformView",
        "Frame" => "_frameView",
        "Path" => "_pathView",
        "Material" => "_materialView",
        "Particles" => "_particleView",
        "Hide" => "_hideView",
        _ => null,
    };
}
