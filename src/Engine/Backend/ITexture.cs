namespace PicturePuzzle.Engine;

/// <summary>A texture owned by the backend. Width and height are in pixels.</summary>
public interface ITexture : IDisposable
{
    int width { get; }
    int height { get; }
}
