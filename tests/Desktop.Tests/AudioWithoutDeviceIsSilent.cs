/*
 * Writes a short generated tone to a temp WAV file, then loads, plays and disposes of it through
 * the window host's audio, none of which may throw. A missing file must load as null. Nothing is
 * asserted about IsAvailable, so the test holds with or without a device.
 */
namespace PicturePuzzle.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class AudioWithoutDeviceIsSilent(WindowFixture window)
{
    [Fact]
    public void SoundsLoadAndPlayAsNoOpsWhenThereIsNoDevice()
    {
        var wav = Path.Combine(Path.GetTempPath(), $"picturepuzzle-beep-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(wav, Beep());
        try
        {
            window.Run(host =>
            {
                var audio = host.Audio;
                var sound = audio.LoadSound(wav);
                Assert.NotNull(sound);
                audio.Play(sound, 0.5f);
                audio.Play(sound, float.NaN);
                Assert.Null(audio.LoadSound(wav + ".missing"));
                // Whatever the machine, the loop goes on after sound was used.
                host.StepFrame(Scene.Paper, _ => { });
                sound.Dispose();
                return audio.IsAvailable;
            });
        }
        finally
        {
            File.Delete(wav);
        }
    }

    /// <summary>A tenth of a second of a 440 Hz tone, 16-bit mono.</summary>
    private static byte[] Beep()
    {
        const int rate = 22050, samples = rate / 10;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The RIFF size leaves out its own first 8 bytes: 2205 samples make 4410 data bytes, and
        // 36 more for the headers give 4446.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        // The peak of 8000 is about a quarter of the 16-bit range, so the cast cannot overflow.
        for (int i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        w.Flush();
        return stream.ToArray();
    }
}
