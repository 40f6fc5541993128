namespace PicturePuzzle.Engine;

public interface IAudioDevice
{
    bool isAvailable { get; }
    ISound? LoadSound(string path);
    void Play(ISound sound, float volume);
}
