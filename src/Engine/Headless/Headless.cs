using System.Numerics;

namespace PicturePuzzle.Engine.Headless;

/// <summary>A renderer that draws nothing and records every call (for tests and benches).</summary>
public sealed class RecordingRenderer : IRenderer
{
    public readonly record struct Call(string kind, string? text, Rect rect, Color color, object? resource);

    public sealed class Texture(int width, int height) : ITexture
    {
        public int width { get; } = width;
        public int height { get; } = height;
        public bool disposed { get; private set; }
        public void Dispose() => disposed = true;
    }

    public sealed class Font(float baseSize) : IFont
    {
        public float baseSize { get; } = baseSize;
        public void Dispose() { }
    }

    private sealed class Shader : IShader
    {
        public readonly Dictionary<string, float> floats = new();
        public void SetFloat(string name, float value) => floats[name] = value;
        public void SetTexture(string name, ITexture texture) { }
        public void Dispose() { }
    }

    private sealed class RenderTarget(int w, int h) : IRenderTexture
    {
        public ITexture texture { get; } = new Texture(w, h);
        public void Dispose() { }
    }

    public RecordingRenderer(int width = 540, int height = 960)
    {
        screenSize = new Vector2(width, height);
    }

    /// <summary>When off, nothing is recorded (benches).</summary>
    public bool recording { get; set; } = true;
    public List<Call> calls { get; } = new();
    public Vector2 screenSize { get; set; }
    public int maxTextureSize { get; set; } = 4096;
    public IFont defaultFont { get; } = new Font(10);
    public int frames { get; private set; }

    public void BeginFrame(Color clear)
    {
        frames++;
        if (recording) calls.Clear();
    }

    public void EndFrame() { }

    public void DrawTexture(ITexture texture, Rect source, ReadOnlySpan<Vector2> quad, Color tint) => Add("texture", null, quad, tint, texture);
    public void DrawRectangle(ReadOnlySpan<Vector2> quad, Color color) => Add("rect", null, quad, color, null);

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (recording) calls.Add(new Call("text", text, new Rect(position.X, position.Y, MeasureText(font, text, size, spacing).X, size), color, font));
    }

    /// <summary>Every character is 0.5 em wide.</summary>
    public Vector2 MeasureText(IFont font, string text, float size, float spacing) =>
        new(text.Length * size * 0.5f + Math.Max(0, text.Length - 1) * spacing, size);

    public void PushScissor(Rect pixels) { if (recording) calls.Add(new Call("scissor", null, pixels, Color.Clear, null)); }
    public void PopScissor() { if (recording) calls.Add(new Call("unscissor", null, default, Color.Clear, null)); }
    public void BeginShader(IShader shader) { if (recording) calls.Add(new Call("shader", null, default, Color.Clear, shader)); }
    public void EndShader() { }
    public void BeginRenderTexture(IRenderTexture target) { }
    public void EndRenderTexture() { }

    /// <summary>Accepts PNG bytes (by signature) as a 16 x 16 texture, half that at half resolution.</summary>
    public ITexture? LoadTexture(byte[] encoded, bool halfResolution = false)
    {
        if (encoded.Length < 8 || encoded[0] != 0x89 || encoded[1] != (byte)'P') return null;
        var s = halfResolution ? 8 : 16;
        return new Texture(s, s);
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new Texture(width, height);
    public IFont LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints) => new Font(baseSize);
    public IShader? LoadShader(string fragmentSource) => new Shader();
    public IRenderTexture CreateRenderTexture(int width, int height) => new RenderTarget(width, height);
    public void TakeScreenshot(string pngPath) { }

    /// <summary>Draw calls of one kind ("texture", "rect", "text").</summary>
    public IEnumerable<Call> Of(string kind) => calls.Where(c => c.kind == kind);

    private void Add(string kind, string? text, ReadOnlySpan<Vector2> quad, Color color, object? resource)
    {
        if (!recording) return;
        var min = Vector2.Min(Vector2.Min(quad[0], quad[1]), Vector2.Min(quad[2], quad[3]));
        var max = Vector2.Max(Vector2.Max(quad[0], quad[1]), Vector2.Max(quad[2], quad[3]));
        calls.Add(new Call(kind, text, Rect.FromMinMax(min, max), color, resource));
    }
}

/// <summary>Input driven by the test: set the pointer and keys, then run a frame.</summary>
public sealed class SyntheticInput : IInputSource
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly List<PointerEdge> _edges = new();
    private string _typed = "";

    public Vector2 pointerPosition { get; set; }
    public bool pointerDown { get; set; }
    public float wheel { get; set; }

    public bool IsPointerDown(PointerButton button) => pointerDown;

    /// <summary>A press and release at the point that both fall before the next frame, as a quick click gives.</summary>
    public void QuickClick(Vector2 position)
    {
        pointerPosition = position;
        _edges.Add(new PointerEdge(true, position));
        _edges.Add(new PointerEdge(false, position));
    }

    public int ReadPointerEdges(Span<PointerEdge> into)
    {
        var n = Math.Min(into.Length, _edges.Count);
        for (var i = 0; i < n; i++) into[i] = _edges[i];
        _edges.RemoveRange(0, n);
        return n;
    }
    public bool IsKeyDown(Key key) => _down.Contains(key);
    public bool IsKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>The key goes down for the next frame only (and is held until <see cref="ReleaseKey"/>).</summary>
    public void PressKey(Key key)
    {
        _pressed.Add(key);
        _down.Add(key);
    }

    public void ReleaseKey(Key key) => _down.Remove(key);

    public void Type(string text) => _typed += text;

    public string ReadTypedText()
    {
        var t = _typed;
        _typed = "";
        return t;
    }

    /// <summary>Called after each frame: one-frame presses end.</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        wheel = 0;
    }
}

/// <summary>Audio that plays nothing and remembers what it was asked to play.</summary>
public sealed class SilentAudio(bool available = false) : IAudioDevice
{
    private sealed class Sound(string path) : ISound
    {
        public string path { get; } = path;
        public void Dispose() { }
        public override string ToString() => path;
    }

    public bool isAvailable { get; } = available;
    public List<(string sound, float volume)> played { get; } = new();
    public ISound? LoadSound(string path) => isAvailable ? new Sound(path) : null;
    public void Play(ISound sound, float volume) => played.Add((sound.ToString()!, volume));
}

/// <summary>A window stand-in: focus, minimise, clipboard and opened links are plain fields.</summary>
public sealed class FakeWindow : IWindow
{
    public bool shouldClose { get; set; }
    public bool isFocused { get; set; } = true;
    public bool isMinimized { get; set; }
    public string? clipboardText { get; set; }
    public List<string> openedUrls { get; } = new();
    public int targetFps { get; private set; }
    public void Minimize() => isMinimized = true;
    public void SetTargetFps(int fps) => targetFps = fps;
    public void OpenUrl(string url) => openedUrls.Add(url);
    public void Dispose() { }
}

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
