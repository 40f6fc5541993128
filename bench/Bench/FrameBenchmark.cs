using System.Numerics;
using BenchmarkDotNet.Attributes;
using PicturePuzzle.Engine;
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Bench;

/// <summary>
/// Steady-state frames of every system of the game's frame (<see cref="global::Systems"/>, in frame
/// order) over a level of 300 pieces built from entities: idle, and while a piece is carried across
/// the picture.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public enum EMode
    {
        Idle,
        Dragging,
    }

    private const int PieceCount = 300;

    [Params(EMode.Idle, EMode.Dragging)]
    public EMode Mode;

    private string _folder = null!;
    private HeadlessEngine _engine = null!;
    private Contexts _contexts = null!;
    private PicturePuzzle.Ecs.Feature _systems = null!;
    private GameObject _container = null!;
    private Vector2 _pointer;
    private int _frame;
    private bool _carrying;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _folder = Directory.CreateTempSubdirectory("pp-bench-frame-").FullName;
        _engine = new HeadlessEngine(_folder);
        _engine.Renderer.Recording = false;
        GameHost.Current = new EngineGameHost(_engine.Facts, new StoredSettings(Path.Combine(_folder, "settings.json")), () => true, "");
        _contexts = new Contexts();
        Contexts.sharedInstance = _contexts;
        var config = new ScriptableGameConfig();
        _contexts.config.SetConfig(config);
        var canvas = _engine.AddCanvas();
        _container = new GameObject("LevelContainer") { Rect = RectLayout.Fill };
        canvas.Child(_container);

        var game = _contexts.game;
        var services = new Services(new MainSceneLinksService { screensContainer = canvas.Transform });
        game.SetServices(services);
        var desc = new ProgressService.LevelDesc("reg", 1);
        desc.Init(1);
        game.SetLevel(desc.Id, desc);
        game.levelEntity!.AddLevelSectionIndex(0);

        _systems = new global::Systems(_contexts, services);
        _systems.Initialize();
        // Start-up opens the launch screen, which has no template here; a level's frame has no launch in it.
        foreach (var e in game.GetEntities())
            if (e.hasScreen && e.screen.screen == EScreenState.LaunchScreen) e.isDestroyed = true;

        for (var i = 0; i < PieceCount; i++) Build(game, canvas, i);
        // The carried piece's own place is in the top corner, out of the way of the drag.
        _pointer = new Vector2(0, -800);
        Frames(2);
        if (Mode == EMode.Dragging)
        {
            Press(_pointer);
            Frames(2);
            _pointer += new Vector2(0, 100);
            Press(_pointer);
            Frames(2);
            if (!game.dragPiece.isMoving) throw new InvalidOperationException("the piece did not lift");
            _carrying = true;
        }
        Frames(120);
    }

    private void Build(GameContext game, GameObject canvas, int i)
    {
        var x = (i % 20 - 10) * 50f;
        var y = (i / 20) * 60f - 200;
        if (i == 0) (x, y) = (480, 900);
        var board = new GameObject("piece_" + i) { Rect = RectLayout.Anchored(Anchor.Centre, size: (50, 50), pos: (x, y)) };
        _container.Child(board);
        var b = game.CreateEntity();
        b.AddContainsIn("GameScreen");
        b.AddView(board.AddComponent<CanvasView>());
        b.AddPiece(0, i);
        b.AddSection(0);
        b.AddLayerId(i + 1);
        b.AddPosition(new Vector3(x / Units.CanvasPerWorld, y / Units.CanvasPerWorld, 0));
        b.AddHideView(true, true);

        var line = game.CreateEntity();
        line.AddContainsIn("GameScreen");
        line.AddLine(0);
        line.AddLayerId(i + 1);
        line.AddSection(0);
        line.AddHideView(false, true);
        line.isLineShowed = true;

        // Deck pieces lie side by side at the bottom; the first sits where the drag starts.
        var deck = new GameObject("piece_" + i + " (deck)") { Rect = RectLayout.Anchored(Anchor.Centre, size: (100, 100), pos: (i * 110, -800)) }
            .With(new Image());
        canvas.Child(deck);
        var d = game.CreateEntity();
        d.AddContainsIn("GameScreen");
        d.AddView(deck.AddComponent<CanvasView>());
        d.AddSection(0);
        d.isInputHandler = true;
        d.isSelectable = true;
        d.AddDraggable(_container.Transform);
        d.AddScrollItem("deck", i, new Vector2(120, 120), Vector2.Zero);
        d.AddDeckPiece(0, "piece_" + i, i, 0, 0);
        d.AddLayerId(i + 1);
        d.AddPosition(new Vector3(i * 1.1f, -8, 0));
    }

    private void Press(Vector2 canvas)
    {
        _engine.Input.PointerPosition = _engine.CanvasToScreen(canvas);
        _engine.Input.PointerDown = true;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    private void Frame()
    {
        if (_carrying)
        {
            // Back and forth across the lower picture, never near the piece's place.
            _frame++;
            var dx = (_frame % 60 - 30) * 10f;
            Press(_pointer + new Vector2(dx, 0));
        }
        _engine.Step();
        Systems();
    }

    /// <summary>One pass of the systems alone (the pointer as the last frame left it).</summary>
    [Benchmark]
    public void Systems()
    {
        _systems.Execute();
        _systems.Cleanup();
    }

    /// <summary>A whole frame: the engine's step (input, tweens, headless drawing) and the systems.</summary>
    [Benchmark]
    public void FrameWithEngine() => Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
