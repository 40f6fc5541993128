/*
 * Holds an RGBA picture in memory and converts it to and from PNG, so tests can generate textures
 * and compare screenshots. Pixels lie row by row from the top left, four bytes each, and the
 * indexer hands them out as Rgba values that compare within a tolerance. Encode writes the file
 * itself, chunk by chunk with WriteChunk and Crc32, while Decode relies on the engine's decoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using PicturePuzzle.Engine.Bundles;

namespace PicturePuzzle.Desktop.Tests;

public readonly record struct Rgba(byte r, byte g, byte b, byte a = 255)
{
    public override string ToString() => $"#{r:X2}{g:X2}{b:X2}{a:X2}";

    /// <summary>
    /// Each channel is compared on its own, alpha included: with tolerance 3, 220 matches 217 to
    /// 223.
    /// </summary>
    public bool IsNear(Rgba other, int tolerance) =>
        Math.Abs(r - other.r) <= tolerance && Math.Abs(g - other.g) <= tolerance &&
        Math.Abs(b - other.b) <= tolerance && Math.Abs(a - other.a) <= tolerance;

    /// <summary>
    /// Rounding matters because the cast truncates: a channel computed as 39.9999 would otherwise
    /// become 39 instead of 40. Channels are expected within 0 to 1.
    /// </summary>
    public static Rgba From(PicturePuzzle.Engine.Color c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));
}

/// <summary>Screenshots and generated test textures as RGBA pixels.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private readonly byte[] _rgba;

    public PngImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA size does not match.", nameof(rgba));
        this.width = width;
        this.height = height;
        // The array is kept, not copied, so later writes to it by the caller change this picture.
        _rgba = rgba;
    }

    public int width { get; }
    public int height { get; }
    public ReadOnlySpan<byte> rgba => _rgba;

    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * width + x) * 4;
            return new Rgba(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>Screenshots are read by the engine's own decoder, the one sprites go through.</summary>
    public static PngImage Decode(byte[] file)
    {
        var image = PngDecoder.Decode(file);
        return new PngImage(image.Width, image.Height, image.Rgba);
    }

    public byte[] Encode()
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, then colour type 6, RGBA. The three bytes left at zero select
        // the standard compression and filtering, without interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        using var compressed = new MemoryStream();
        // Disposing the compressor writes its final block and checksum, so this must end before
        // the bytes are taken.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Every PNG row starts with a filter type; 0 means the bytes follow unchanged.
                z.WriteByte(0);
                z.Write(_rgba, y * width * 4, width * 4);
            }
        }
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        // The checksum covers the type and the data but not the length, hence the joined buffer.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        output.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte value in bytes)
        {
            crc ^= value;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
