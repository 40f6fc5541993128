using System.Diagnostics;
using PicturePuzzle.Engine.Bundles;

namespace PicturePuzzle.Bench;

/// <summary>
/// The first level's sprites decoded in a fresh process, by our decoder (its code not yet run) and by
/// the native one, one thread each, then twice more: how far the first decode after start is from native.
/// </summary>
public static class FirstDecode
{
    public static void Run()
    {
        var bundle = Path.Combine(ShippedLevels.Root, "content", "Local", "Levels", "1", "lvl_reg_00008.bundle");
        var sprites = ShippedLevels.Sprites(bundle).Values.ToArray();
        // The native library loads on its first call, which is not decoding.
        PngDecodeBenchmark.Native(sprites.MinBy(s => s.Length)!);
        for (var pass = 1; pass <= 3; pass++)
        {
            var clock = Stopwatch.StartNew();
            foreach (var png in sprites) PngDecoder.Decode(png);
            var ours = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            foreach (var png in sprites) PngDecodeBenchmark.Native(png);
            var native = clock.Elapsed.TotalMilliseconds;
            Console.WriteLine($"pass {pass}: ours {ours:0.0} ms, native {native:0.0} ms, ratio {ours / native:0.00}");
        }
    }
}
