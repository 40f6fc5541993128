namespace PicturePuzzle.Engine;

/// <summary>One-shot sounds over the audio device; overlapping plays mix. Silent (logged once) without a device.</summary>
public sealed class Audio
{
    private readonly IAudioDevice _device;
    private readonly Resources _resources;
    private bool _reportedMissingDevice;

    internal Audio(IAudioDevice device, Resources resources)
    {
        _device = device;
        _resources = resources;
    }
    /// <summary>Scales every play.</summary>
    public float MasterVolume { get; set; } = 1;

    /// <summary>The clip at "Sounds/" + name (cached by resources); null when none.</summary>
    public AudioClip? LoadClip(string name) => _resources.Load<AudioClip>("Sounds/" + name);

    public void PlayOneShot(AudioClip? clip, float volume = 1)
    {
        if (clip == null) return;
        if (!_device.IsAvailable || clip.Sound == null)
        {
            if (!_reportedMissingDevice)
            {
                _reportedMissingDevice = true;
                Log.Warning("Audio", "no audio device; sounds are silent");
            }
            return;
        }
        _device.Play(clip.Sound, Math.Clamp(volume * MasterVolume, 0, 1));
    }
}
