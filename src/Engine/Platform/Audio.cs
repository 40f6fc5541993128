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

    public bool isAvailable => _device.isAvailable;
    /// <summary>Scales every play.</summary>
    public float masterVolume { get; set; } = 1;

    /// <summary>The clip at "Sounds/" + name (cached by resources); null when none.</summary>
    public AudioClip? LoadClip(string name) => _resources.Load<AudioClip>("Sounds/" + name);

    public void PlayOneShot(AudioClip? clip, float volume = 1)
    {
        if (clip == null) return;
        if (!_device.isAvailable || clip.sound == null)
        {
            if (!_reportedMissingDevice)
            {
                _reportedMissingDevice = true;
                Log.Warning("Audio", "no audio device; sounds are silent");
            }
            return;
        }
        _device.Play(clip.sound, Math.Clamp(volume * masterVolume, 0, 1));
    }
}

/// <summary>The system clipboard through the window, or an in-memory one without a window.</summary>
public sealed class Clipboard
{
    private readonly IWindow? _window;
    private string? _memory;

    internal Clipboard(IWindow? window)
    {
        _window = window;
    }

    public string? text
    {
        get
        {
            if (_window == null) return _memory;
            try { return _window.clipboardText; }
            catch (Exception e) { Log.Warning("Clipboard", e.Message); return _memory; }
        }
        set
        {
            _memory = value;
            if (_window == null) return;
            try { _window.clipboardText = value; }
            catch (Exception e) { Log.Warning("Clipboard", e.Message); }
        }
    }
}
