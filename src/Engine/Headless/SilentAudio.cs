namespace PicturePuzzle.Engine.Headless;

/// <summary>Audio that plays nothing and remembers what it was asked to play.</summary>
public sealed class SilentAudio(bool available = false) : IAudioDevice
{
    private sealed class Sound(string path) : ISound
    {
        public string path { get; } = path;
        public void Dispose() { }
        public override string ToString() => path;
    }

    public bool isAvailable { get; } = available;
    public List<(string sound, float volume)> played { get; } = new();
    public ISound? LoadSound(string path) => isAvailable ? new Sound(path) : null;
    public void Play(ISound sound, float volume) => played.Add((sound.ToString()!, volume));
}
