namespace PicturePuzzle.Engine;

/// <summary>An off-screen target that can be drawn into and then drawn as a texture.</summary>
public interface IRenderTexture : IDisposable
{
    ITexture Texture { get; }
}
