using System.Numerics;

namespace PicturePuzzle.Engine.Headless;

/// <summary>
/// A complete engine without a window: recording renderer, synthetic input, silent audio, a
/// manual clock. <see cref="Step"/> advances the clock and runs one frame.
/// </summary>
public sealed class HeadlessEngine : IDisposable
{
    public HeadlessEngine(string persistentFolder, int width = 540, int height = 960, bool audioAvailable = false)
    {
        renderer = new RecordingRenderer(width, height);
        input = new SyntheticInput();
        audio = new SilentAudio(audioAvailable);
        window = new FakeWindow();
        clock = new ManualClock();
        facts = new AppFacts(persistentFolder, "1.0.0", isDevelopmentBuild: true);
        loop = new EngineLoop(renderer, input, audio, facts, window, clock);
        code = new CodeResources();
        loop.resources.AddProvider(code);
    }

    public EngineLoop loop { get; }
    public RecordingRenderer renderer { get; }
    public SyntheticInput input { get; }
    public SilentAudio audio { get; }
    public FakeWindow window { get; }
    public ManualClock clock { get; }
    public AppFacts facts { get; }
    public CodeResources code { get; }
    public Scene scene => loop.scene;
    public Camera camera => loop.camera;

    /// <summary>Advances the clock by dt seconds and runs one frame.</summary>
    public void Step(float dt = 1 / 60f)
    {
        clock.Advance(dt);
        loop.RunFrame();
        input.EndFrame();
    }

    public void Steps(int frames, float dt = 1 / 60f)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until the given seconds have passed.</summary>
    public void Run(float seconds, float dt = 1 / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Steps(frames, dt);
    }

    /// <summary>A root canvas in the scene (design size, world scale).</summary>
    public GameObject AddCanvas(string name = "Canvas") => scene.Add(new GameObject(name).With(new Canvas()));

    /// <summary>Screen pixel of a canvas point (canvas units from the canvas centre, y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => camera.WorldToScreen(new Vector3(canvas / Units.CanvasPerWorld, 0));

    /// <summary>Press, hold and release at a screen point over three frames.</summary>
    public void Tap(Vector2 screen)
    {
        input.pointerPosition = screen;
        input.pointerDown = true;
        Step();
        input.pointerDown = false;
        Step();
    }

    public void Dispose() => loop.Dispose();
}
