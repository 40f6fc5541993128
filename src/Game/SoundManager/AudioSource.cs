/// <summary>
/// One voice of the sound manager. The engine mixes one-shots on its own and tells nothing about
/// their end, so a voice counts as playing through the frame it was given a sound in.
/// </summary>
public sealed class AudioSource : Component
{
    private int _playedFrame = -1;

    public bool IsPlaying => GameObject?.Scene?.Loop is { } loop && loop.Time.FrameCount == _playedFrame;

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        var loop = GameObject.Scene?.Loop;
        if (loop == null) return;
        _playedFrame = loop.Time.FrameCount;
        loop.Audio.PlayOneShot(clip, volumeScale);
    }
}
