/*
 * Measures drawing through the raylib renderer by comparing a frame with nothing in it to one full
 * of bouncing images. Open creates the window, then the renderer, then the textures, and scatters
 * the images; each measured call draws one frame and moves every image one step. Positions and
 * velocities carry over from call to call, so the picture keeps changing for the whole run. Close
 * releases the textures and then the window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using PicturePuzzle.Engine;
using PicturePuzzle.Engine.Raylib;

namespace PicturePuzzle.Bench;

/// <summary>
/// One operation is one presented frame in the real window (unthrottled): 2,000 textured images,
/// each moved every frame, against the 16.7 ms budget of 60 fps. Needs a display (see bench/README.md).
/// </summary>
[MemoryDiagnoser]
[BenchmarkDotNet.Attributes.Config(typeof(InWindowConfig))]
public class RenderBenchmark
{
    /// <summary>In-process: the window and its GL context live on the thread that runs the frames.</summary>
    private sealed class InWindowConfig : ManualConfig
    {
        public InWindowConfig() =>
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(12).WithToolchain(InProcessEmitToolchain.Instance));
    }

    private const int Images = 2000;
    private const int ImageSize = 64;
    private static readonly Color Paper = Color.FromBytes(0xF7, 0xF3, 0xEC);

    private readonly Vector2[] _positions = new Vector2[Images];
    private readonly Vector2[] _velocities = new Vector2[Images];
    private readonly Vector2[] _quad = new Vector2[4];
    private RaylibWindow? _window;
    private RaylibRenderer? _renderer;
    private ITexture[] _textures = [];

    /// <summary>How many different textures the images share (draw order interleaves them, the worst case for batching).</summary>
    [Params(1, 16)]
    public int textures { get; set; }

    [GlobalSetup]
    public void Open()
    {
        _window = new RaylibWindow(540, 960);
        // Zero lifts the frame cap; with one, the time would include waiting for the next frame.
        _window.SetTargetFps(0);
        _renderer = new RaylibRenderer();
        _textures = Enumerable.Range(0, textures).Select(MakeTexture).ToArray();
        // The fixed seed gives every run the same starting positions and speeds.
        var random = new Random(7);
        for (int i = 0; i < Images; i++)
        {
            // The limits are the window size less one image: 540 - 64 = 476 and 960 - 64 = 896, so
            // each image starts fully inside.
            _positions[i] = new Vector2(random.NextSingle() * 476, random.NextSingle() * 896);
            _velocities[i] = new Vector2(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2);
        }
    }

    private ITexture MakeTexture(int seed)
    {
        var rgba = new byte[ImageSize * ImageSize * 4];
        for (int y = 0; y < ImageSize; y++)
            for (int x = 0; x < ImageSize; x++)
            {
                int i = (y * ImageSize + x) * 4;
                float dx = x - 31.5f, dy = y - 31.5f;
                // Opaque disc of radius 31 around the centre at 31.5. In row 31, x = 0 gives
                // 992.5, above 961, so it is transparent; x = 1 gives 930.5 and is opaque.
                byte alpha = dx * dx + dy * dy < 31 * 31 ? (byte)255 : (byte)0;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(seed * 15), (byte)(255 - x * 3), (byte)(y * 3), alpha);
            }
        return _renderer!.CreateTexture(ImageSize, ImageSize, rgba);
    }

    /// <summary>
    /// Cost of beginning and ending a frame alone, to set against the frame with images.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _renderer!.BeginFrame(Paper);
        _renderer.EndFrame();
    }

    [Benchmark]
    public void TwoThousandMovingImages()
    {
        var renderer = _renderer!;
        renderer.BeginFrame(Paper);
        var source = new Rect(0, 0, ImageSize, ImageSize);
        for (int i = 0; i < Images; i++)
        {
            var p = _positions[i] += _velocities[i];
            // The position is not clamped, only the direction turns: at 475 with speed 2 the image
            // is drawn at 477, and the next frame brings it back to 475.
            if (p.X < 0 || p.X > 476) _velocities[i].X = -_velocities[i].X;
            if (p.Y < 0 || p.Y > 896) _velocities[i].Y = -_velocities[i].Y;
            // The one array is refilled for every image, so the loop allocates no corners of its
            // own.
            _quad[0] = p;
            _quad[1] = new Vector2(p.X + ImageSize, p.Y);
            _quad[2] = new Vector2(p.X + ImageSize, p.Y + ImageSize);
            _quad[3] = new Vector2(p.X, p.Y + ImageSize);
            renderer.DrawTexture(_textures[i % _textures.Length], source, _quad, Color.White);
        }
        renderer.EndFrame();
    }

    [GlobalCleanup]
    public void Close()
    {
        foreach (var texture in _textures) texture.Dispose();
        _window?.Dispose();
    }
}
