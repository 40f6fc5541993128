/*
 * Sets up a headless engine, a level and the level-play systems in one object, so that drag and
 * match tests can advance the game frame by frame. The constructor resets the shared game state,
 * installs the config and level, then adds the systems in frame order. Tests create entities with
 * BoardPiece, DeckPiece and Line, set the pointer through PointerAt or the gestures built on it,
 * and call Frame to let engine and systems react. The game host, the shared contexts and the log
 * sink belong to the whole process, so a rig must be disposed before another takes its place.
 */
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Game.Tests.DragMatch;

/// <summary>
/// A headless engine with the level-play systems at their frame places and a level built from
/// entities directly: board pieces, deck pieces and lines, as the level build makes them.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public const string DeckName = "deck";
    private readonly List<string> _log = new();
    /// <summary>
    /// Holds the sink found at construction, because Log.Sink is static and Dispose has to put it
    /// back.
    /// </summary>
    private readonly Action<LogLevel, string> _oldSink;

    public LevelRig(int groupNumber = 1)
    {
        // Folder already has its value here: property initializers run before the constructor
        // body.
        Directory.CreateDirectory(Folder);
        GameHost.Current = new TestGameHost(Folder);
        // The reset comes before sharedInstance is read, so the rig works on the contexts as they
        // stand after it.
        GameReset.All();
        Contexts = Contexts.sharedInstance;
        Config = new ScriptableGameConfig();
        Contexts.config.SetConfig(Config);
        _oldSink = Log.Sink;
        Log.Sink = (_, line) => _log.Add(line);
        Engine = new HeadlessEngine(Folder);
        Canvas = Engine.AddCanvas();
        // The container fills the canvas, so a piece anchored to its centre uses the same
        // coordinates as one placed on the canvas itself.
        LevelContainer = new GameObject("LevelContainer") { Rect = RectLayout.Fill };
        Canvas.Child(LevelContainer);

        Desc = new ProgressService.LevelDesc("reg", 1);
        Desc.Init(groupNumber);
        // The level has to be set before the next line, which relies on levelEntity not being
        // null.
        Game.SetLevel(Desc.Id, Desc);
        Game.levelEntity!.AddLevelSectionIndex(0);

        // One instance serves the three dependency systems below, so they share its state.
        ForceAnimations = new ForceAnimationService(Game);
        Systems = new Feature("Level");
        Match = new MatchSystem(Contexts, null);
        Systems.Add(Match);
        Systems.Add(new DragSystem(Contexts, Engine.Loop));
        Systems.Add(new AddViewSystem(Contexts));
        Systems.Add(new SetParentSystem(Contexts));
        Systems.Add(new HideViewSystem(Contexts));
        Systems.Add(new AddInputHandlerSystem(Contexts));
        Systems.Add(new SelectSystem(Contexts, null!));
        Systems.Add(new OnMissPieceEventSystem(Contexts));
        Systems.Add(new DecreaseLivesSystem(Contexts));
        Systems.Add(new CheckSectionDependenciesSystem(Contexts, ForceAnimations));
        Systems.Add(new CheckPieceDependencesSystem(Contexts, ForceAnimations));
        Systems.Add(new CheckEffectFromPieceDependenciesSystem(Contexts, ForceAnimations));
        Systems.Add(new GameEventSystems(Contexts));
        Systems.Add(new GameCleanupSystems(Contexts));
        Systems.Initialize();
    }

    /// <summary>
    /// The GUID gives each rig its own folder, so one rig's Dispose can't delete the files of
    /// another.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "pp-drag-" + Guid.NewGuid().ToString("N"));
    public Contexts Contexts { get; }
    public GameContext Game => Contexts.game;
    public ScriptableGameConfig Config { get; }
    public HeadlessEngine Engine { get; }
    public GameObject Canvas { get; }
    public GameObject LevelContainer { get; }
    public ProgressService.LevelDesc Desc { get; }
    public ForceAnimationService ForceAnimations { get; }
    public Feature Systems { get; }
    public MatchSystem Match { get; }
    public IReadOnlyList<string> LogLines => _log;

    /// <summary>One frame: the engine polls input and runs, then the systems' execute and (unless held back) cleanup.</summary>
    public void Frame(bool cleanup = true)
    {
        // The engine steps first so that the systems see this frame's input. Passing false for
        // cleanup keeps one-frame event flags set, so a test can read them before it calls
        // Systems.Cleanup itself.
        Engine.Step();
        Systems.Execute();
        if (cleanup) Systems.Cleanup();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>A board piece at a canvas point (canvas units from the centre).</summary>
    public GameEntity BoardPiece(int index, int layerId, Vector2 canvas, int section = 0)
    {
        var obj = new GameObject("piece_" + index) { Rect = RectLayout.Anchored(Anchor.Centre, size: (100, 100), pos: (canvas.X, canvas.Y)) };
        LevelContainer.Child(obj);
        var view = obj.AddComponent<CanvasView>();
        var e = Game.CreateEntity();
        e.AddContainsIn("GameScreen");
        e.AddView(view);
        e.AddPiece(section, index);
        e.AddSection(section);
        e.AddLayerId(layerId);
        // The same point is stored twice: the position in world units, hence the division, and the
        // anchor position in canvas units. Change both together.
        e.AddPosition(new Vector3(canvas / Units.CanvasPerWorld, 0));
        e.AddAnchorPosition(new Vector3(canvas, 0), true);
        // The piece starts hidden; the first argument is the isHide value that tests read back
        // after a match.
        e.AddHideView(true, true);
        return e;
    }

    /// <summary>A deck piece at a canvas point, pressable.</summary>
    public GameEntity DeckPiece(int index, int layerId, Vector2 canvas, int section = 0)
    {
        var obj = new GameObject("piece_" + index + " (deck)") { Rect = RectLayout.Anchored(Anchor.Centre, size: (200, 200), pos: (canvas.X, canvas.Y)) }
            .With(new Image());
        // The deck object hangs under the canvas, while its draggable component is given the level
        // container's transform.
        Canvas.Child(obj);
        var view = obj.AddComponent<CanvasView>();
        var e = Game.CreateEntity();
        e.AddContainsIn("GameScreen");
        e.AddView(view);
        e.AddSection(section);
        e.isInputHandler = true;
        e.isSelectable = true;
        e.AddDraggable(LevelContainer.Transform);
        e.AddScrollItem(DeckName, index, new Vector2(120, 120), new Vector2(0, -300));
        // The name equals that of the board piece with the same index, without the "(deck)" suffix
        // of the object. Matched pieces are looked up in the level description by this name.
        e.AddDeckPiece(section, "piece_" + index, index, 0, 0);
        e.AddLayerId(layerId);
        e.AddPosition(new Vector3(canvas / Units.CanvasPerWorld, 0));
        return e;
    }

    /// <summary>
    /// Makes the entity only, without object or view. A test that needs the line on screen adds a
    /// view and replaces the hide state itself.
    /// </summary>
    public GameEntity Line(int layerId, int section = 0, bool showed = true)
    {
        var e = Game.CreateEntity();
        e.AddContainsIn("GameScreen");
        e.AddLine(section);
        e.AddLayerId(layerId);
        e.AddSection(section);
        e.AddHideView(false, true);
        e.isLineShowed = showed;
        return e;
    }

    /// <summary>
    /// Only stores the pointer state; nothing responds until the next Frame steps the engine. The
    /// canvas point is converted because the input works in screen coordinates.
    /// </summary>
    public void PointerAt(Vector2 canvas, bool down)
    {
        Engine.Input.PointerPosition = Engine.CanvasToScreen(canvas);
        Engine.Input.PointerDown = down;
    }

    /// <summary>Presses at a canvas point and moves upwards in small steps until the piece lifts.</summary>
    public void PressAndLift(Vector2 canvas)
    {
        // The pointer rests for two frames, so the press is registered on the piece, and then
        // moves 80 canvas units up to start the drag.
        PointerAt(canvas, true);
        Frame();
        Frame();
        PointerAt(canvas + new Vector2(0, 80), true);
        Frame();
    }

    /// <summary>Carries the lifted piece so that it settles on a canvas point, then keeps holding.</summary>
    public void CarryTo(Vector2 canvas)
    {
        // A carried piece floats above the pointer by pieceYOffset, given in world units, so the
        // pointer aims that much lower. With an offset of 1 and 100 canvas units per world unit, a
        // target at y 300 would need the pointer at y 200.
        var pointer = canvas - new Vector2(0, Config.levelConfig.pieceYOffset * Units.CanvasPerWorld);
        PointerAt(pointer, true);
        Frames(60);
    }

    /// <summary>Unloads the level the way the controller does: every entity of its scope is destroyed.</summary>
    public void UnloadLevel()
    {
        // All entities of the scope are marked pre-destroyed before the first is marked destroyed.
        // ToArray takes a snapshot, so changing flags can't disturb the collection being walked.
        foreach (var e in Game.GetEntitiesWithContainsIn("GameScreen").ToArray()) e.isPreDestroyed = true;
        foreach (var e in Game.GetEntities().Where(e => e.isPreDestroyed).ToArray()) e.isDestroyed = true;
        Frame();
    }

    public void Dispose()
    {
        // The sink goes back first, so lines logged during teardown no longer reach this rig. The
        // folder goes last, after the engine is disposed, and an IOException there doesn't fail
        // the test.
        Log.Sink = _oldSink;
        Engine.Dispose();
        GameReset.All();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
