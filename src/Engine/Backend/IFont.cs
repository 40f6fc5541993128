namespace PicturePuzzle.Engine;

/// <summary>A loaded TTF font at a base size.</summary>
public interface IFont : IDisposable
{
    float BaseSize { get; }
}
