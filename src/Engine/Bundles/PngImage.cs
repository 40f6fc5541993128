using System.Buffers.Binary;
using System.IO.Compression;


namespace PicturePuzzle.Engine.Bundles;

/// <summary>A decoded sprite: straight-alpha RGBA, 4 bytes per pixel, rows top to bottom.</summary>
public sealed class PngImage
{
    public PngImage(int width, int height, byte[] rgba)
    {
        this.Width = width;
        this.Height = height;
        this.Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}

/// <summary>What an image's header declares, checked before anything of its data is read.</summary>
public readonly record struct PngHeader(int Width, int Height, int ColorType)
{
    public long DecodedBytes => (long)Width * Height * 4;
}

/// <summary>Decodes the PNG subset sprites use: 8-bit grey, grey+alpha, RGB, RGBA and palette images,
/// not interlaced. Anything else, or any damage, is a <see cref="BundleFormatException"/>.
/// Pure: it touches nothing but its input, so images may decode on several threads at once.</summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    private const int HeaderEnd = 8 + 12 + 13;

    /// <summary>The signature and the IHDR chunk alone, with every check <see cref="Decode"/> makes of them.</summary>
    public static PngHeader ReadHeader(ReadOnlySpan<byte> data, int maxDimension = 8192, long maxDecodedBytes = long.MaxValue)
    {
        if (data.Length < Signature.Length || !data[..8].SequenceEqual(Signature))
            throw new BundleFormatException("no PNG signature");
        var (type, chunk, _) = NextChunk(data, 8);
        if (type != ChunkType.IHDR) throw new BundleFormatException("PNG does not start with IHDR");
        if (chunk.Length != 13) throw new BundleFormatException("PNG IHDR has the wrong length");
        var width = BinaryPrimitives.ReadInt32BigEndian(chunk);
        var height = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
        var bitDepth = chunk[8];
        int colorType = chunk[9];
        if (width <= 0 || height <= 0 || width > maxDimension || height > maxDimension)
            throw new BundleFormatException($"PNG size {width} x {height} is out of range");
        if ((long)width * height * 4 > maxDecodedBytes)
            throw new BundleFormatException($"PNG of {width} x {height} would decode to more than the {Math.Max(0, maxDecodedBytes)} bytes left");
        if (bitDepth != 8 || colorType is not (0 or 2 or 3 or 4 or 6))
            throw new BundleFormatException($"PNG colour type {colorType} at depth {bitDepth} is not supported");
        if (chunk[10] != 0 || chunk[11] != 0) throw new BundleFormatException("PNG uses an unknown compression or filter method");
        if (chunk[12] != 0) throw new BundleFormatException("interlaced PNG is not supported");
        return new PngHeader(width, height, colorType);
    }

    /// <param name="maxDecodedBytes">The RGBA size the image may decode to; its declared size is checked
    /// against it before any image data is inflated.</param>
    public static PngImage Decode(ReadOnlySpan<byte> data, int maxDimension = 8192, long maxDecodedBytes = long.MaxValue)
    {
        var header = ReadHeader(data, maxDimension, maxDecodedBytes);
        var (width, height, colorType) = header;

        var pos = HeaderEnd;
        byte[]? palette = null, paletteAlpha = null;
        // Image data is gathered in two walks: checksums and sizes first, then one copy of exactly its size.
        long idatLength = 0;
        var sawEnd = false;
        while (!sawEnd)
        {
            var (type, chunk, next) = NextChunk(data, pos);
            pos = next;
            switch (type)
            {
                case ChunkType.IHDR:
                    throw new BundleFormatException("PNG has a second IHDR");
                case ChunkType.PLTE:
                    if (chunk.Length % 3 != 0 || chunk.Length == 0 || chunk.Length > 768) throw new BundleFormatException("PNG palette has a bad length");
                    palette = chunk.ToArray();
                    break;
                case ChunkType.tRNS:
                    if (colorType == 3) paletteAlpha = chunk.ToArray();
                    break;
                case ChunkType.IDAT:
                    idatLength += chunk.Length;
                    break;
                case ChunkType.IEND:
                    sawEnd = true;
                    break;
            }
        }
        if (colorType == 3 && palette == null) throw new BundleFormatException("palette PNG has no palette");
        if (idatLength == 0) throw new BundleFormatException("PNG has no image data");

        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = (long)width * channels;
        var expected = (stride + 1) * height;
        if (expected > int.MaxValue || idatLength > int.MaxValue) throw new BundleFormatException("PNG is too large");

        var compressed = new byte[idatLength];
        var filled = 0;
        for (pos = HeaderEnd; filled < compressed.Length;)
        {
            var (type, chunk, next) = NextChunk(data, pos, checkCrc: false);
            pos = next;
            if (type != ChunkType.IDAT) continue;
            chunk.CopyTo(compressed.AsSpan(filled));
            filled += chunk.Length;
        }

        // Every byte is written below; a level's sprites are megabytes that need no zeroing first.
        var rgba = GC.AllocateUninitializedArray<byte>(checked((int)header.DecodedBytes));
        var converter = new PngRowConverter(colorType, palette, paletteAlpha);
        try
        {
            using var z = new ZLibStream(new MemoryStream(compressed, writable: false), CompressionMode.Decompress);
            var rows = new PngRowReader(z, (int)expected);
            var rowBytes = (int)stride;
            // Each read takes a row and the filter byte of the row after it, so a row is one read.
            var filter = rows.NextByte();
            if (colorType == 6)
            {
                // RGBA rows are the output's own rows: they unfilter in place, each above the next;
                // the next row's filter byte lands on its first byte until that row is read.
                for (var y = 0; y < height; y++)
                {
                    var last = y == height - 1;
                    rows.Fill(rgba.AsSpan(y * rowBytes, last ? rowBytes : rowBytes + 1));
                    var next = last ? 0 : rgba[(y + 1) * rowBytes];
                    PngFilters.Unfilter(filter, y, rgba.AsSpan(y * rowBytes, rowBytes), y == 0 ? default : rgba.AsSpan((y - 1) * rowBytes, rowBytes), 4);
                    filter = next;
                }
            }
            else
            {
                var cur = new byte[rowBytes + 1];
                var prev = new byte[rowBytes + 1];
                for (var y = 0; y < height; y++)
                {
                    var last = y == height - 1;
                    rows.Fill(cur.AsSpan(0, last ? rowBytes : rowBytes + 1));
                    var row = cur.AsSpan(0, rowBytes);
                    PngFilters.Unfilter(filter, y, row, y == 0 ? default : prev.AsSpan(0, rowBytes), channels);
                    converter.ToRgba(row, rgba.AsSpan(y * width * 4, width * 4));
                    filter = cur[rowBytes];
                    (cur, prev) = (prev, cur);
                }
            }
            rows.End();
        }
        catch (InvalidDataException e)
        {
            throw new BundleFormatException("PNG image data does not inflate: " + e.Message);
        }
        return new PngImage(width, height, rgba);
    }

    private enum ChunkType { Other, IHDR, PLTE, tRNS, IDAT, IEND }

    /// <summary>The chunk at <paramref name="pos"/>, bounds and checksum checked.</summary>
    private readonly ref struct Chunk(ChunkType type, ReadOnlySpan<byte> data, int next)
    {
        public readonly ChunkType Type = type;
        public readonly ReadOnlySpan<byte> Data = data;
        public readonly int Next = next;

        public void Deconstruct(out ChunkType t, out ReadOnlySpan<byte> d, out int n)
        {
            t = Type;
            d = Data;
            n = Next;
        }
    }

    private static Chunk NextChunk(ReadOnlySpan<byte> data, int pos, bool checkCrc = true)
    {
        if (pos + 12 > data.Length) throw new BundleFormatException("PNG ends inside a chunk");
        var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
        if (length > int.MaxValue || pos + 12 + (long)length > data.Length) throw new BundleFormatException("PNG chunk runs past the end");
        var typeAndData = data.Slice(pos + 4, 4 + (int)length);
        if (checkCrc)
        {
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (PngCrc.Compute(typeAndData) != crc)
                throw new BundleFormatException($"PNG chunk {System.Text.Encoding.ASCII.GetString(typeAndData[..4])} has a bad checksum");
        }
        var type = BinaryPrimitives.ReadUInt32BigEndian(typeAndData) switch
        {
            0x49484452 => ChunkType.IHDR,
            0x504C5445 => ChunkType.PLTE,
            0x74524E53 => ChunkType.tRNS,
            0x49444154 => ChunkType.IDAT,
            0x49454E44 => ChunkType.IEND,
            _ => ChunkType.Other,
        };
        return new Chunk(type, typeAndData[4..], pos + 12 + (int)length);
    }
}

/// <summary>Inflated image data handed out a row at a time, never past the size the header allows.</summary>
internal sealed class PngRowReader
{
    private readonly Stream _z;
    private readonly int _expected;
    private readonly byte[] _one = new byte[1];
    private int _read;

    public PngRowReader(Stream z, int expected)
    {
        _z = z;
        _expected = expected;
    }

    public int NextByte()
    {
        Fill(_one);
        return _one[0];
    }

    public void End()
    {
        if (_z.Read(_one) != 0) throw new BundleFormatException("PNG image data inflates to more bytes than its size allows");
    }

    public void Fill(Span<byte> into)
    {
        while (!into.IsEmpty)
        {
            var n = _z.Read(into);
            if (n == 0) throw new BundleFormatException($"PNG image data inflates to {_read} bytes, {_expected} expected");
            _read += n;
            into = into[n..];
        }
    }
}
