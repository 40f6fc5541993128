// Writes the game's short one-shot sounds as 16 kHz mono 16-bit WAV files; same code, same bytes.
// dotnet run tools/SoundGen/make-sounds.cs -- src/Game/Resources/Sounds
using System.Text;

var folder = args.Length > 0 ? args[0] : "src/Game/Resources/Sounds";
Directory.CreateDirectory(folder);
const int Rate = 16000;

// Each sound is a few sine notes with a soft attack and an exponential tail.
var sounds = new Dictionary<string, (double freq, double start, double length)[]>
{
    // Frequencies are in hertz, starts and lengths in seconds. Notes may overlap and are then
    // summed.
    ["click"] = [(1800, 0, 0.05)],
    ["get"] = [(660, 0, 0.07), (990, 0.05, 0.07)],
    ["match"] = [(784, 0, 0.09), (1175, 0.07, 0.11)],
    ["reward"] = [(523, 0, 0.14), (659, 0.09, 0.14), (784, 0.18, 0.14), (1047, 0.27, 0.2)],
};

foreach (var (name, notes) in sounds)
{
    var seconds = notes.Max(n => n.start + n.length);
    // The buffer ends with the last note to finish: click lasts 0.05 s, giving 800 samples.
    var samples = new short[(int)Math.Ceiling(seconds * Rate)];
    for (var i = 0; i < samples.Length; i++)
    {
        var t = (double)i / Rate;
        var v = 0.0;
        foreach (var (freq, start, length) in notes)
        {
            var u = t - start;
            if (u < 0 || u >= length) continue;
            // Ramps up over 4 ms, or 64 samples, because an abrupt start would be heard as a
            // click.
            var attack = Math.Min(1, u / 0.004);
            // Falls to e^-5, about 0.7%, by the note's end, so cutting it there is barely audible.
            var decay = Math.Exp(-5 * u / length);
            v += Math.Sin(2 * Math.PI * freq * u) * attack * decay;
        }
        // At 0.45 two overlapping notes peak at 0.9; the clamp keeps denser overlaps from
        // overflowing the short.
        samples[i] = (short)Math.Round(Math.Clamp(v * 0.45, -1, 1) * short.MaxValue);
    }
    File.WriteAllBytes(Path.Combine(folder, name + ".wav"), Wav(samples));
}

static byte[] Wav(short[] samples)
{
    using var stream = new MemoryStream();
    using var w = new BinaryWriter(stream, Encoding.ASCII);
    var data = samples.Length * 2;
    // The u8 literals write raw bytes, whereas a string would get a length prefix. The size field
    // excludes the first 8 bytes of the 44-byte header, hence 36 + data.
    w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
    w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
    w.Write("data"u8); w.Write(data);
    foreach (var s in samples) w.Write(s);
    w.Flush();
    return stream.ToArray();
}
