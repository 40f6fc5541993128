/*
 * Decodes a PNG to RGBA in three passes over whole arrays. Decode first walks the chunks,
 * collecting the header, palette, alpha table and compressed data, then inflates the data, has
 * Unfilter restore the bytes in place, and spreads them to four bytes a pixel. It expects 8 bits a
 * sample and no interlacing, and checks neither the signature nor the checksums.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PicturePuzzle.Bundles.Tests;

/// <summary>
/// The plain way to decode the PNGs sprites use: inflate everything, undo each byte's filter with the
/// textbook predictors, then spread to RGBA. Slow and obviously right: the fast decoder must match it.
/// </summary>
public static class ReferencePng
{
    public static (int width, int height, byte[] rgba) Decode(byte[] png)
    {
        // The first 8 bytes are the PNG signature.
        var pos = 8;
        int width = 0, height = 0, colorType = 0;
        byte[]? palette = null, alpha = null;
        var idat = new MemoryStream();
        while (pos < png.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var chunk = png.AsSpan(pos + 8, length);
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence 12
            // bytes beyond the data.
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(chunk);
                    height = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
                    colorType = chunk[9];
                    break;
                case "PLTE": palette = chunk.ToArray(); break;
                case "tRNS": alpha = chunk.ToArray(); break;
                // The data chunks form one zlib stream that may be cut anywhere, so they are
                // joined before inflating.
                case "IDAT": idat.Write(chunk); break;
            }
        }
        var bpp = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * bpp;
        idat.Position = 0;
        // Each row carries one filter byte ahead of its pixels. ReadExactly throws when the stream
        // ends before all the rows are there.
        var raw = new byte[(stride + 1) * height];
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        Unfilter(raw, stride, height, bpp);

        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // The extra 1 steps over the filter byte. With width 3 and 4 bytes a pixel, pixel
                // 2 of row 1 is read from 13 + 1 + 8 = 22 and written to 20.
                var s = y * (stride + 1) + 1 + x * bpp;
                var d = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0: rgba[d] = rgba[d + 1] = rgba[d + 2] = raw[s]; rgba[d + 3] = 255; break;
                    case 4: rgba[d] = rgba[d + 1] = rgba[d + 2] = raw[s]; rgba[d + 3] = raw[s + 1]; break;
                    case 2: rgba[d] = raw[s]; rgba[d + 1] = raw[s + 1]; rgba[d + 2] = raw[s + 2]; rgba[d + 3] = 255; break;
                    case 3:
                        var i = raw[s];
                        rgba[d] = palette![i * 3]; rgba[d + 1] = palette[i * 3 + 1]; rgba[d + 2] = palette[i * 3 + 2];
                        // The alpha table may be shorter than the palette; the entries past its
                        // end are opaque.
                        rgba[d + 3] = alpha != null && i < alpha.Length ? alpha[i] : (byte)255;
                        break;
                    default: Array.Copy(raw, s, rgba, d, 4); break;
                }
            }
        return (width, height, rgba);
    }

    /// <summary>
    /// Works from top to bottom and left to right, because each predictor needs neighbours that are
    /// already restored.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = raw[row];
            var cur = row + 1;
            // Negative on the first row, where the tests for y > 0 keep it from being used.
            var prev = cur - (stride + 1);
            for (var x = 0; x < stride; x++)
            {
                int a = x >= bpp ? raw[cur + x - bpp] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prev + x - bpp] : 0;
                // The casts keep the sum modulo 256, as the filters require: 200 + 100 gives 44.
                raw[cur + x] = filter switch
                {
                    0 => raw[cur + x],
                    1 => (byte)(raw[cur + x] + a),
                    2 => (byte)(raw[cur + x] + b),
                    3 => (byte)(raw[cur + x] + ((a + b) >> 1)),
                    4 => (byte)(raw[cur + x] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("filter " + filter),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
