using BenchmarkDotNet.Attributes;
using PicturePuzzle.Engine;
using PicturePuzzle.Engine.Headless;
using PicturePuzzle.Sdks;

namespace PicturePuzzle.Bench;

/// <summary>
/// What the frame telemetry costs a frame: headless engine frames with and without the tuner
/// component (which records every frame under the current screen), and the telemetry's own
/// per-frame call over three screens. The buffers are emptied (uploaded) before each iteration and
/// the interval is out of reach, so the figures are the steady state between uploads.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(64)]
public class TelemetryBenchmark
{
    private const int Frames = 1000;
    // One iteration of 64 invocations records 64,000 frames: the buffers never fill inside it.
    private const int Capacity = 1 << 17;
    private static readonly string[] Screens = ["GameScreen", "MenuScreen", "PauseScreen"];

    [Params(false, true)]
    public bool WithTuner;

    private string _folder = null!;
    private HeadlessEngine _engine = null!;
    private PerformanceTunerSdk _sdk = null!;
    private AndroidPerformanceTuner? _component;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _folder = Directory.CreateTempSubdirectory("pp-bench-telemetry-").FullName;
        Contexts.sharedInstance = new Contexts();
        _engine = new HeadlessEngine(_folder);
        _engine.Renderer.Recording = false;
        // Big enough buffers and a far interval: no upload falls inside the measured frames.
        _sdk = new PerformanceTunerSdk(_folder, uploadIntervalSec: 1e12, capacityPerScreen: Capacity);
        if (WithTuner)
        {
            var component = _component = new AndroidPerformanceTuner { create = () => new PerformanceTunerSdk(_folder, uploadIntervalSec: 1e12, capacityPerScreen: Capacity) };
            _engine.Scene.Add(new GameObject("AndroidPerformanceTuner").With(component));
        }
        _sdk.Start();
        _engine.Steps(3);
    }

    [IterationSetup]
    public void EmptyBuffers()
    {
        _sdk.Upload("bench");
        _component?.tuner?.Upload("bench");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_folder, true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void EngineFrame()
    {
        for (var i = 0; i < Frames; i++) _engine.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RecordFrame()
    {
        for (var i = 0; i < Frames; i++) _sdk.RecordFrame(Screens[_frame++ % Screens.Length], 0.016);
    }
}
