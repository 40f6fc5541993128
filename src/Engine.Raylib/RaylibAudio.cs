/*
 * The constructor opens the audio device and settles once whether it is available; loading,
 * playing and closing all depend on that answer. Loaded native sounds are tracked in a list, so
 * disposing the device can unload those still held before it closes. Each sound guards its own
 * release, so either its user or the device may dispose it first.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>
/// Plays sounds through the default output. Machines without a sound card (CI, virtual displays) get
/// silence: sounds still load as objects and play as no-ops, so nothing else behaves differently.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly List<RaylibSound> _sounds = new();
    private bool _disposed;

    public RaylibAudio()
    {
        try
        {
            RL.InitAudioDevice();
            IsAvailable = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsAvailable = false;
        }
        if (!IsAvailable) BackendLog.Warn("No audio device; sound is off for this run.");
    }

    public bool IsAvailable { get; }

    public ISound? LoadSound(string path)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(RaylibAudio));
        if (!File.Exists(path)) return null;
        // A missing file gives null even without a device. The silent sound is not tracked, as it
        // holds nothing native.
        if (!IsAvailable) return new RaylibSound(null);
        var sound = RL.LoadSound(path);
        if (!RL.IsSoundValid(sound))
        {
            BackendLog.Warn($"Sound {path} did not decode.");
            return null;
        }
        var loaded = new RaylibSound(sound);
        _sounds.Add(loaded);
        return loaded;
    }

    public void Play(ISound sound, float volume)
    {
        if (sound is not RaylibSound raylibSound) throw new ArgumentException("The sound was not made by this backend.", nameof(sound));
        // The type check comes first, so a foreign sound throws even after disposal, while a
        // silent or disposed one is skipped.
        if (_disposed || raylibSound.Native is not { } native || raylibSound.IsDisposed) return;
        // Clamp would let NaN through, so non-finite volumes become 0; 1.5 plays at 1 and -0.2 at
        // 0.
        RL.SetSoundVolume(native, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
        RL.PlaySound(native);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Sounds go before the device that plays them. One its user already disposed is still
        // listed, but its second Dispose returns at once.
        foreach (var sound in _sounds) sound.Dispose();
        _sounds.Clear();
        if (IsAvailable) RL.CloseAudioDevice();
    }
}

internal sealed class RaylibSound : ISound
{
    public RaylibSound(Sound? native) => this.Native = native;

    /// <summary>Null for the silent stand-in used when there is no device.</summary>
    public Sound? Native { get; }
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (Native is { } sound) RL.UnloadSound(sound);
    }
}
