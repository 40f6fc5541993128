using System.IO.Compression;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using PicturePuzzle.Engine.Bundles;
using SkiaSharp;

namespace PicturePuzzle.Bench;

/// <summary>The shipped level bundles, found on disk: content is regenerated, so nothing here names a level.</summary>
public static class ShippedLevels
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PicturePuzzle.slnx"))) return dir.FullName;
            throw new InvalidOperationException("run the benchmark from inside the repository");
        }
    }

    /// <summary>The largest level bundle, packed or served.</summary>
    public static string Largest() =>
        Directory.GetFiles(Path.Combine(Root, "content"), "lvl_reg_*.bundle", SearchOption.AllDirectories)
            .OrderByDescending(f => new FileInfo(f).Length).ThenBy(f => f, StringComparer.Ordinal).First();

    public static SortedDictionary<string, byte[]> Sprites(string bundle)
    {
        using var zip = ZipFile.OpenRead(bundle);
        var sprites = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
        {
            if (!entry.FullName.EndsWith(".png", StringComparison.Ordinal)) continue;
            using var s = entry.Open();
            var bytes = new MemoryStream();
            s.CopyTo(bytes);
            sprites.Add(entry.FullName, bytes.ToArray());
        }
        return sprites;
    }
}

/// <summary>
/// One sprite of the largest level decoded to straight-alpha RGBA by our decoder, by the native one the
/// content builder uses, and by our decoder as it was (a byte at a time), on the same bytes. The sprites
/// are the largest, the median and the smallest of the bundle by pixel count; "all" decodes every
/// sprite of the bundle one after the other.
/// </summary>
[MemoryDiagnoser]
public class PngDecodeBenchmark
{
    private byte[][] _images = null!;

    [ParamsSource(nameof(Images))]
    public string image { get; set; } = "";

    public static IEnumerable<string> Images() => ["largest", "median", "smallest", "all"];

    [GlobalSetup]
    public void Setup()
    {
        var sprites = ShippedLevels.Sprites(ShippedLevels.Largest()).Values
            .OrderByDescending(b => PngDecoder.ReadHeader(b).DecodedBytes).ToArray();
        _images = image switch
        {
            "largest" => [sprites[0]],
            "median" => [sprites[sprites.Length / 2]],
            "smallest" => [sprites[^1]],
            _ => sprites,
        };
        foreach (var png in _images)
            if (!Native(png).AsSpan().SequenceEqual(PngDecoder.Decode(png).Rgba))
                throw new InvalidOperationException("the decoders disagree on a sprite");
    }

    [Benchmark(Baseline = true)]
    public int NativeDecoder()
    {
        var n = 0;
        foreach (var png in _images) n += Native(png).Length;
        return n;
    }

    [Benchmark]
    public int OurDecoder()
    {
        var n = 0;
        foreach (var png in _images) n += PngDecoder.Decode(png).Rgba.Length;
        return n;
    }

    [Benchmark]
    public int OurDecoderBefore()
    {
        var n = 0;
        foreach (var png in _images) n += ScalarPngDecoder.Decode(png).Rgba.Length;
        return n;
    }

    internal static byte[] Native(byte[] png)
    {
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data) ?? throw new InvalidOperationException("not a PNG");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            if (codec.GetPixels(info, pin.AddrOfPinnedObject()) != SKCodecResult.Success) throw new InvalidOperationException("native decode failed");
        }
        finally
        {
            pin.Free();
        }
        return pixels;
    }
}
