/*
 * Logs each play request with its volume, and hands out path-only sounds when constructed as
 * available.
 */
namespace PicturePuzzle.Engine.Headless;

/// <summary>Audio that plays nothing and remembers what it was asked to play.</summary>
public sealed class SilentAudio(bool available = false) : IAudioDevice
{
    private sealed class Sound(string path) : ISound
    {
        public string Path { get; } = path;
        public void Dispose() { }
        public override string ToString() => Path;
    }

    public bool IsAvailable { get; } = available;
    public List<(string sound, float volume)> Played { get; } = new();
    public ISound? LoadSound(string path) => IsAvailable ? new Sound(path) : null;
    /// <summary>
    /// Logs the sound's ToString, which for sounds loaded here is their path; IsAvailable is not
    /// checked.
    /// </summary>
    public void Play(ISound sound, float volume) => Played.Add((sound.ToString()!, volume));
}
