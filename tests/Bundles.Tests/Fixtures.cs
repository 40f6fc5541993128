/*
 * Supplies the tests with PNG files, small bundles and the repository's paths. The PNG makers
 * filter the rows by hand, compress them with ZLibStream and wrap them through Start and Chunk,
 * which add the header, lengths and checksums. Their parameters allow damaged or unusual images
 * whose chunks are still well formed. SmallTree and TinyPng together make up SmallBundle, while
 * Entries writes whatever entries a test hands it.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using PicturePuzzle.Engine.Bundles;

namespace PicturePuzzle.Bundles.Tests;

/// <summary>Small bundles built in code, and the repository's folders.</summary>
public static class Fixtures
{
    public static string RepoRoot
    {
        get
        {
            // Climbs from the test's output folder until the solution file is found. Parent is
            // null at the top of the drive, which ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PicturePuzzle.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("PicturePuzzle.slnx not found");
        }
    }

    public static string ContentDir => Path.Combine(RepoRoot, "content");

    /// <summary>A PNG written by hand: RGBA, one filter type per row so every filter is decoded.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel, bool breakZlib = false)
    {
        var raw = new MemoryStream();
        // The row above the first one counts as all zeros, as the PNG format defines it.
        var prev = new byte[width * 4];
        for (var y = 0; y < height; y++)
        {
            var row = new byte[width * 4];
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                row[x * 4] = r; row[x * 4 + 1] = g; row[x * 4 + 2] = b; row[x * 4 + 3] = a;
            }
            // The filter cycles 0 to 4 by row, so an image needs at least five rows to use them
            // all; a two-row image uses only 0 and 1.
            var filter = (byte)(y % 5);
            raw.WriteByte(filter);
            for (var i = 0; i < row.Length; i++)
            {
                int left = i >= 4 ? row[i - 4] : 0, up = prev[i], upLeft = i >= 4 ? prev[i - 4] : 0;
                var predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The cast wraps modulo 256, which the decoder undoes: 10 - 200 is stored as 66,
                // and 66 + 200 wraps back to 10.
                raw.WriteByte((byte)(row[i] - predictor));
            }
            // Prediction works on unfiltered bytes, so the plain row is kept, not what was written
            // to raw.
            prev = row;
        }
        var z = new MemoryStream();
        // The stream must be closed before the bytes are taken, because closing writes the last
        // block and the checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var idat = z.ToArray();
        // The cut comes before Chunk computes length and checksum, so the chunk stays valid and
        // only the compressed data inside ends early.
        if (breakZlib) idat = idat[..(idat.Length / 2)];

        var png = Start(width, height);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A PNG of any colour type the decoder reads, written by hand: <paramref name="pixels"/> holds the
    /// rows in the colour type's own layout, and <paramref name="filterOfRow"/> picks each row's filter
    /// (5 and over are written as they are, for refusals).
    /// </summary>
    public static byte[] PngOf(int width, int height, int colorType, byte[] pixels, Func<int, int> filterOfRow,
        byte[]? palette = null, byte[]? paletteAlpha = null, byte bitDepth = 8, byte interlace = 0, bool secondHeader = false)
    {
        // Bytes per pixel at 8 bits a channel. The bitDepth and interlace arguments change only
        // the header, never the row layout.
        var bpp = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * bpp;
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            var filter = filterOfRow(y);
            raw.WriteByte((byte)filter);
            for (var i = 0; i < stride; i++)
            {
                var at = y * stride + i;
                // Neighbours are read straight from the unfiltered pixels. For RGB two pixels wide
                // the stride is 6, so byte 3 of row 1 is at 9, with left at 6, up at 3 and upper
                // left at 0.
                int left = i >= bpp ? pixels[at - bpp] : 0, up = y > 0 ? pixels[at - stride] : 0, upLeft = i >= bpp && y > 0 ? pixels[at - stride - bpp] : 0;
                var predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                raw.WriteByte((byte)(pixels[at] - predictor));
            }
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var idat = z.ToArray();

        var png = Start(width, height, (byte)colorType, bitDepth, interlace);
        if (secondHeader) Chunk(png, "IHDR", HeaderOf(width, height, (byte)colorType, bitDepth, interlace));
        // Palette and its alpha must come before the image data, as the PNG format requires.
        if (palette != null) Chunk(png, "PLTE", palette);
        if (paletteAlpha != null) Chunk(png, "tRNS", paletteAlpha);
        // Split in two, as encoders do with large images.
        Chunk(png, "IDAT", idat[..(idat.Length / 2)]);
        Chunk(png, "IDAT", idat[(idat.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A PNG whose header declares the given size, followed by a few bytes of image data.</summary>
    public static byte[] PngDeclaring(int width, int height)
    {
        // The 1024 zero bytes need not match the declared size, so a tiny file can claim a huge
        // picture.
        var png = Start(width, height);
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(new byte[1024]);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The signature and the header of an 8-bit RGBA image of the given size.</summary>
    private static MemoryStream Start(int width, int height, byte colorType = 6, byte bitDepth = 8, byte interlace = 0)
    {
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", HeaderOf(width, height, colorType, bitDepth, interlace));
        return png;
    }

    private static byte[] HeaderOf(int width, int height, byte colorType, byte bitDepth, byte interlace)
    {
        // Width fills bytes 0 to 3 and height 4 to 7, both big-endian. Bytes 10 and 11,
        // compression and filter method, stay 0, the only values PNG defines.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = bitDepth; ihdr[9] = colorType; ihdr[12] = interlace;
        return ihdr;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned. The tie order
        // must match the decoder's or the rows come out wrong.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers the type and the data.
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the low end: it starts with all bits set
    /// and is inverted at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    public static readonly byte[] TinyPng = Png(2, 2, (x, y) => ((byte)(x * 200), (byte)(y * 200), 50, 255));

    /// <summary>A small valid level-like tree: a root with settings naming a piece, one section of one piece and its line.</summary>
    public static BundleNode SmallTree()
    {
        // The tree hangs together by numbers: orderList names the piece's node id 3, and the
        // leading 1 in both names ties the piece to its line. Change them together.
        var piece = new BundleNode(3, "1_piece") { Rect = BundleRect.Centered(new Vector2(10, 20), new Vector2(50, 60)) }
            .With(new BundleComponent(ComponentTypes.Image, new JsonObject { ["sprite"] = "img/a.png" }));
        var line = new BundleNode(4, "1_line").With(new BundleComponent(ComponentTypes.Image, new JsonObject { ["sprite"] = "img/a.png" }));
        var section = new BundleNode(2, "section_1").Child(piece).Child(line);
        return new BundleNode(1, "Level")
            .With(new BundleComponent(ComponentTypes.LevelSettingsView, new JsonObject { ["id"] = "1", ["orderList"] = new JsonArray(3) }))
            .Child(section);
    }

    public static byte[] SmallBundle() =>
        BundleWriter.Write(new BundleManifest("lvl_test"), SmallTree(), new Dictionary<string, byte[]> { ["img/a.png"] = TinyPng });

    public static byte[] Manifest => BundleJson.WriteManifest(new BundleManifest("lvl_test"));

    /// <summary>
    /// Pairs are passed on as a sequence and not a dictionary, so the given order and any repeated
    /// names reach the writer.
    /// </summary>
    public static byte[] Entries(params (string name, byte[] bytes)[] entries) =>
        BundleWriter.WriteEntries(entries.Select(e => new KeyValuePair<string, byte[]>(e.name, e.bytes)));

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
