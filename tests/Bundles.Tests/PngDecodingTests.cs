/*
 * Compares PngDecoder with SkiaSharp byte by byte and checks which images it refuses. Reference
 * decodes an image through SkiaSharp; one test feeds it the images under the content folder,
 * another feeds it small PNGs that Fixtures.PngOf writes from known pixels. The written pixels
 * also serve to check the reference itself. The refusal cases go to PngDecoder alone and expect a
 * BundleFormatException whose message holds the reason.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using PicturePuzzle.Engine.Bundles;
using SkiaSharp;

namespace PicturePuzzle.Bundles.Tests;

/// <summary>
/// The game's decoder gives exactly the pixels an independent one does (SkiaSharp, straight alpha,
/// no colour management), on every committed image and on every kind of row.
/// </summary>
public sealed class PngDecodesExactlyLikeTheReference
{
    /// <summary>The reference: RGBA8888, unpremultiplied, with no colour space so nothing is converted.</summary>
    private static (int width, int height, byte[] rgba) Reference(byte[] png)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(png)) ?? throw new InvalidDataException("SkiaSharp cannot read the image");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        // A partial result such as incomplete input also counts as failure, so a half-filled
        // bitmap is not used as the expected value.
        if (result != SKCodecResult.Success) throw new InvalidDataException("SkiaSharp: " + result);
        return (info.Width, info.Height, bitmap.Bytes);
    }

    /// <summary>Every PNG in the repository's content: the sprites inside the bundles and the loose images.</summary>
    public static IEnumerable<(string name, byte[] png)> CommittedImages()
    {
        foreach (var file in Directory.GetFiles(Fixtures.ContentDir, "*.png", SearchOption.AllDirectories))
            yield return (Path.GetRelativePath(Fixtures.ContentDir, file), File.ReadAllBytes(file));
        foreach (var file in Directory.GetFiles(Fixtures.ContentDir, "*.bundle", SearchOption.AllDirectories))
        {
            // The iterator is lazy, so the archive stays open while its entries are handed out.
            // Each entry is copied to an array, which stays usable after the archive is closed.
            using var zip = ZipFile.OpenRead(file);
            foreach (var entry in zip.Entries.Where(e => e.FullName.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
            {
                using var s = entry.Open();
                var png = new MemoryStream();
                s.CopyTo(png);
                yield return (Path.GetRelativePath(Fixtures.ContentDir, file) + ":" + entry.FullName, png.ToArray());
            }
        }
    }

    [Fact]
    public void EveryCommittedImageDecodesToTheSameBytes()
    {
        // The loop body runs on several threads at once, hence the concurrent bag and the
        // interlocked counter.
        var differing = new ConcurrentBag<string>();
        var images = 0;
        Parallel.ForEach(CommittedImages(), image =>
        {
            var expected = Reference(image.png);
            var decoded = PngDecoder.Decode(image.png);
            if ((decoded.Width, decoded.Height) != (expected.width, expected.height) || !decoded.Rgba.AsSpan().SequenceEqual(expected.rgba))
                differing.Add(image.name);
            Interlocked.Increment(ref images);
        });
        // Guards against an empty or wrong folder, where the comparison would pass without having
        // looked at anything.
        Assert.True(images > 100, $"only {images} images found under content/");
        Assert.Empty(differing);
    }

    /// <summary>
    /// Five colour types by eight widths give 40 cases. At width 1 no byte has a pixel to its left,
    /// so the predictors work with zero there.
    /// </summary>
    public static TheoryData<int, int> Kinds()
    {
        var data = new TheoryData<int, int>();
        foreach (var colorType in new[] { 0, 2, 3, 4, 6 })
            foreach (var width in new[] { 1, 2, 3, 5, 6, 17, 33, 67 })
                data.Add(colorType, width);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryFilterOfEveryColourTypeDecodesToTheWrittenPixels(int colorType, int width)
    {
        // Filters repeat every 5 rows and noise every 3, so 15 rows pair each filter with one
        // noisy row and two smooth ones.
        const int height = 15;
        var bpp = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // The seed comes from the case, so a failing case gives the same pixels again.
        var random = new Random(colorType * 100 + width);
        var pixels = new byte[width * height * bpp];
        for (var i = 0; i < pixels.Length; i++)
            // Noise in some rows, smooth ramps in others, so Paeth takes each of its three choices.
            pixels[i] = (i / (width * bpp)) % 3 == 0 ? (byte)random.Next(256) : (byte)(i * 7 + (i / bpp) * 3);
        byte[]? palette = null, alpha = null;
        if (colorType == 3)
        {
            palette = new byte[256 * 3];
            random.NextBytes(palette);
            // Covers 100 of the 256 palette entries; the entries past the end of the table have to
            // decode as opaque.
            alpha = new byte[100];
            random.NextBytes(alpha);
        }
        // Each filter on the first row as well as on later ones.
        var png = Fixtures.PngOf(width, height, colorType, pixels, y => y % 5, palette, alpha);

        var image = PngDecoder.Decode(png);

        var expected = Reference(png);
        Assert.Equal((expected.width, expected.height), (image.Width, image.Height));
        Assert.Equal(expected.rgba, image.Rgba);
        // The reference itself against what was written: the red (or grey) of the second row.
        for (var x = 0; x < width; x++)
        {
            // The second row is written with filter 1, so this also shows that the reference
            // undoes a filter. For a palette image the written byte is an index, and its red is
            // found at three times that index.
            var written = pixels[(width + x) * bpp];
            Assert.Equal(colorType == 3 ? palette![written * 3] : written, image.Rgba[(width + x) * 4]);
        }
        // In the image above the first row has filter 0. Here it takes filters 1 to 4 in turn,
        // with no row above it to predict from, and the pixels must come out the same.
        var firstRow = Enumerable.Range(1, 4).Select(f => Fixtures.PngOf(width, height, colorType, pixels, y => y == 0 ? f : 0, palette, alpha));
        foreach (var one in firstRow) Assert.Equal(expected.rgba, PngDecoder.Decode(one).Rgba);
    }

    /// <summary>
    /// Each case has one defect and a part of the message it must cause. In the case of a colour
    /// outside the palette, 6 bytes hold two colours, so index 2 is the first one past the end.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused()
    {
        var rgba = new byte[4 * 4 * 4];
        return new TheoryData<string, byte[], string>
        {
            { "16-bit", Fixtures.PngOf(4, 4, 6, rgba, _ => 0, bitDepth: 16), "at depth 16 is not supported" },
            { "4-bit palette", Fixtures.PngOf(4, 4, 3, new byte[16], _ => 0, palette: new byte[3], bitDepth: 4), "at depth 4 is not supported" },
            { "interlaced", Fixtures.PngOf(4, 4, 6, rgba, _ => 0, interlace: 1), "interlaced PNG is not supported" },
            { "unknown filter", Fixtures.PngOf(4, 4, 6, rgba, y => y == 2 ? 5 : 0), "row 2 has unknown filter 5" },
            { "second header", Fixtures.PngOf(4, 4, 6, rgba, _ => 0, secondHeader: true), "second IHDR" },
            { "colour outside the palette", Fixtures.PngOf(4, 4, 3, Enumerable.Repeat((byte)2, 16).ToArray(), _ => 0, palette: new byte[6]), "outside its palette" },
            { "palette image without a palette", Fixtures.PngOf(4, 4, 3, new byte[16], _ => 0), "has no palette" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void WhatTheDecoderDoesNotReadIsRefusedWithItsReason(string name, byte[] png, string reason)
    {
        // Assert.Throws wants this exact type, so an IndexOutOfRangeException from deep inside the
        // decoder would fail the test.
        var e = Assert.Throws<BundleFormatException>(() => PngDecoder.Decode(png));
        Assert.True(e.Message.Contains(reason), name + ": " + e.Message);
    }
}
