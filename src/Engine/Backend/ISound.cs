/*
 * Types a backend's sound so that its holder can dispose it.
 */
namespace PicturePuzzle.Engine;

public interface ISound : IDisposable
{
}
