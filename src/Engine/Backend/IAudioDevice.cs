/*
 * Loads sounds by path, possibly yielding null, and plays them.
 */
namespace PicturePuzzle.Engine;

public interface IAudioDevice
{
    bool IsAvailable { get; }
    ISound? LoadSound(string path);
    void Play(ISound sound, float volume);
}
