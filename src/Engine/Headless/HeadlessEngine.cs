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
        Renderer = new RecordingRenderer(width, height);
        Input = new SyntheticInput();
        Audio = new SilentAudio(audioAvailable);
        Window = new FakeWindow();
        Clock = new ManualClock();
        Facts = new AppFacts(persistentFolder, "1.0.0", isDevelopmentBuild: true);
        Loop = new EngineLoop(Renderer, Input, Audio, Facts, Window, Clock);
        Code = new CodeResources();
        Loop.Resources.AddProvider(Code);
    }

    public EngineLoop Loop { get; }
    public RecordingRenderer Renderer { get; }
    public SyntheticInput Input { get; }
    public SilentAudio Audio { get; }
    public FakeWindow Window { get; }
    public ManualClock Clock { get; }
    public AppFacts Facts { get; }
    public CodeResources Code { get; }
    public Scene Scene => Loop.Scene;
    public Camera Camera => Loop.Camera;

    /// <summary>Advances the clock by dt seconds and runs one frame.</summary>
    public void Step(float dt = 1 / 60f)
    {
        Clock.Advance(dt);
        Loop.RunFrame();
        Input.EndFrame();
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
    public GameObject AddCanvas(string name = "Canvas") => Scene.Add(new GameObject(name).With(new Canvas()));

    /// <summary>Screen pixel of a canvas point (canvas units from the canvas centre, y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => Camera.WorldToScreen(new Vector3(canvas / Units.CanvasPerWorld, 0));

    /// <summary>Press, hold and release at a screen point over three frames.</summary>
    public void Tap(Vector2 screen)
    {
        Input.PointerPosition = screen;
        Input.PointerDown = true;
        Step();
        Input.PointerDown = false;
        Step();
    }

    public void Dispose() => Loop.Dispose();
}
