/*
 * Decodes a non-interlaced PNG with 8-bit samples from memory into four RGBA bytes per pixel.
 * Decode walks the chunks, checks each checksum and joins the IDAT data into one stream. Once IEND
 * is reached, Inflate expands that stream to the exact size IHDR implies, Unfilter restores the
 * samples in place, and ToRgba spreads them into the result. That order is required, since each
 * step reads what the one before it left in the shared raw buffer.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using PicturePuzzle.Engine.Bundles;

namespace PicturePuzzle.Bench;

/// <summary>The decoder as it was before rows were unfiltered whole: a byte at a time, a switch per byte.
/// Kept here only so the benchmark shows before and after in one run.</summary>
public static class ScalarPngDecoder
{
    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] _crcTable = BuildCrcTable();

    /// <param name="maxDecodedBytes">The RGBA size the image may decode to; its declared size is checked
    /// against it before any image data is inflated.</param>
    public static PngImage Decode(ReadOnlySpan<byte> data, int maxDimension = 8192, long maxDecodedBytes = long.MaxValue)
    {
        // The length is tested first, so the slice of eight bytes cannot run past a shorter input.
        if (data.Length < _signature.Length || !data[..8].SequenceEqual(_signature))
            throw new BundleFormatException("no PNG signature");

        var pos = 8;
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        var sawEnd = false;
        var first = true;
        while (!sawEnd)
        {
            // An empty chunk takes 12 bytes: length, type and checksum, four each. Data that stops
            // before IEND ends the loop here.
            if (pos + 12 > data.Length) throw new BundleFormatException("PNG ends inside a chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The length is unsigned. Refusing values over int.MaxValue keeps the casts below
            // exact, and adding in long keeps the sum from wrapping.
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length) throw new BundleFormatException("PNG chunk runs past the end");
            // The checksum covers the type and the data but not the length field, so both are
            // sliced together.
            var typeAndData = data.Slice(pos + 4, 4 + (int)length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var chunk = typeAndData[4..];
            // For a 13-byte IHDR at position 8, the data starts at 16, the checksum at 29 and the
            // next chunk at 33.
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc(typeAndData) != crc) throw new BundleFormatException($"PNG chunk {type} has a bad checksum");
            pos += 12 + (int)length;

            // Later cases and the size arithmetic rely on the width, height and colour type that
            // IHDR sets.
            if (first && type != "IHDR") throw new BundleFormatException("PNG does not start with IHDR");
            first = false;
            // Chunk types without a case are skipped, though their checksums have been verified by
            // now.
            switch (type)
            {
                case "IHDR":
                    if (chunk.Length != 13) throw new BundleFormatException("PNG IHDR has the wrong length");
                    width = BinaryPrimitives.ReadInt32BigEndian(chunk);
                    height = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
                    var bitDepth = chunk[8];
                    colorType = chunk[9];
                    // The sizes are read as signed, so a value with its top bit set turns negative
                    // and is refused here.
                    if (width <= 0 || height <= 0 || width > maxDimension || height > maxDimension)
                        throw new BundleFormatException($"PNG size {width} x {height} is out of range");
                    if ((long)width * height * 4 > maxDecodedBytes)
                        throw new BundleFormatException($"PNG of {width} x {height} would decode to more than the {Math.Max(0, maxDecodedBytes)} bytes left");
                    // With depth 8 each sample is one byte, which the stride, the filter distance
                    // and ToRgba depend on.
                    if (bitDepth != 8 || colorType is not (0 or 2 or 3 or 4 or 6))
                        throw new BundleFormatException($"PNG colour type {colorType} at depth {bitDepth} is not supported");
                    if (chunk[10] != 0 || chunk[11] != 0) throw new BundleFormatException("PNG uses an unknown compression or filter method");
                    if (chunk[12] != 0) throw new BundleFormatException("interlaced PNG is not supported");
                    break;
                case "PLTE":
                    // An entry is three bytes and a pixel's index is one byte, so 256 entries, or
                    // 768 bytes, is the limit.
                    if (chunk.Length % 3 != 0 || chunk.Length == 0 || chunk.Length > 768) throw new BundleFormatException("PNG palette has a bad length");
                    palette = chunk.ToArray();
                    break;
                case "tRNS":
                    if (colorType == 3) paletteAlpha = chunk.ToArray();
                    break;
                case "IDAT":
                    // The compressed stream may be cut anywhere between IDAT chunks, so the pieces
                    // are joined before inflating.
                    idat.Write(chunk);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
        }
        if (colorType == 3 && palette == null) throw new BundleFormatException("palette PNG has no palette");
        if (idat.Length == 0) throw new BundleFormatException("PNG has no image data");

        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = (long)width * channels;
        // Each row is preceded by its filter byte: 10 x 4 RGB pixels need (30 + 1) * 4 = 124
        // bytes.
        var expected = (stride + 1) * height;
        if (expected > int.MaxValue) throw new BundleFormatException("PNG is too large");
        var raw = Inflate(idat, (int)expected);
        Unfilter(raw, (int)stride, height, channels);
        return new PngImage(width, height, ToRgba(raw, width, height, channels, colorType, palette, paletteAlpha));
    }

    private static byte[] Inflate(MemoryStream compressed, int expected)
    {
        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        compressed.Position = 0;
        var raw = new byte[expected];
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            var read = 0;
            while (read < expected)
            {
                // A read may return fewer bytes than asked for, hence the loop; zero means the
                // data ended early.
                var n = z.Read(raw, read, expected - read);
                if (n == 0) throw new BundleFormatException($"PNG image data inflates to {read} bytes, {expected} expected");
                read += n;
            }
            // The buffer is full, so one more byte is asked for to detect surplus data.
            Span<byte> extra = stackalloc byte[1];
            if (z.Read(extra) != 0) throw new BundleFormatException("PNG image data inflates to more bytes than its size allows");
        }
        catch (InvalidDataException e)
        {
            throw new BundleFormatException("PNG image data does not inflate: " + e.Message);
        }
        return raw;
    }

    /// <summary>
    /// Works in place from top to bottom and left to right, because the filters add neighbours that
    /// must already be restored. The filter bytes stay in the buffer.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = raw[row];
            var cur = row + 1;
            // Negative for the first row, where the y > 0 tests below keep it from being used.
            var prev = cur - (stride + 1);
            for (var x = 0; x < stride; x++)
            {
                // a is the same channel one pixel to the left, b the byte above and c the one
                // above a; outside the image they count as zero.
                int a = x >= bpp ? raw[cur + x - bpp] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prev + x - bpp] : 0;
                // Sums wrap modulo 256, so 200 + 100 gives 44. The average is taken in int first:
                // 5 and 8 give 6.
                raw[cur + x] = filter switch
                {
                    0 => raw[cur + x],
                    1 => (byte)(raw[cur + x] + a),
                    2 => (byte)(raw[cur + x] + b),
                    3 => (byte)(raw[cur + x] + ((a + b) >> 1)),
                    4 => (byte)(raw[cur + x] + Paeth(a, b, c)),
                    _ => throw new BundleFormatException($"PNG row {y} has unknown filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int channels, int colorType, byte[]? palette, byte[]? paletteAlpha)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // The final 1 steps over the row's filter byte.
            var src = y * (width * channels + 1) + 1;
            var dst = y * width * 4;
            for (var x = 0; x < width; x++, src += channels, dst += 4)
            {
                switch (colorType)
                {
                    case 0:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src]; rgba[dst + 3] = 255;
                        break;
                    case 4:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src]; rgba[dst + 3] = raw[src + 1];
                        break;
                    case 2:
                        rgba[dst] = raw[src]; rgba[dst + 1] = raw[src + 1]; rgba[dst + 2] = raw[src + 2]; rgba[dst + 3] = 255;
                        break;
                    case 3:
                        var index = raw[src];
                        // The last byte of the triple must exist: index 5 needs a palette of at
                        // least 18 bytes. Decode has already refused a missing palette.
                        if (index * 3 + 2 >= palette!.Length) throw new BundleFormatException("PNG pixel names a colour outside its palette");
                        rgba[dst] = palette[index * 3]; rgba[dst + 1] = palette[index * 3 + 1]; rgba[dst + 2] = palette[index * 3 + 2];
                        // The alpha list may be shorter than the palette; entries beyond it are
                        // opaque.
                        rgba[dst + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    default:
                        // Only colour type 6 gets here, and its bytes are already in RGBA order.
                        Buffer.BlockCopy(raw, src, rgba, dst, 4);
                        break;
                }
            }
        }
        return rgba;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = _crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight shifts, one per bit: 128 reaches 1 after seven, and the eighth leaves
            // 0xEDB88320 as its entry.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
