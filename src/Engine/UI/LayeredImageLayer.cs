namespace PicturePuzzle.Engine;

/// <summary>
/// A layer imported from a layered picture: its visibility, opacity and blend mode, and the
/// material its image draws with (the wave shader writes its settings here).
/// </summary>
public sealed class LayeredImageLayer : Component
{
    public bool Visible { get; set; } = true;
    public float Opacity { get; set; } = 1;
    public string BlendMode { get; set; } = "Normal";
    public Material? Material { get; set; }
}
