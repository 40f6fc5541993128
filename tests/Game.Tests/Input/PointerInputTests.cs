/*
 * Drives pointer presses through a headless engine and two game systems, then checks which entity
 * the input context holds as selected. Each test puts pieces on one canvas with Piece, sets the
 * pointer with Hold and moves time on with Frame. A Frame runs before the press, so that the
 * handler system has seen the new piece by the time the pointer goes down. The contexts are also
 * published through a static instance, which Dispose replaces.
 */
using PicturePuzzle.Engine.Headless;

public sealed class PressesReachTheSelection : IDisposable
{
    private sealed class TestView : Behaviour, IView
    {
        public void Link(GameEntity entity)
        {
        }

        public void Unlink()
        {
        }
    }

    private readonly string _folder = Directory.CreateTempSubdirectory("pp-input-").FullName;
    private readonly HeadlessEngine _engine;
    private readonly Contexts _contexts = new();
    private readonly Feature _systems = new("Input");
    private readonly GameObject _canvas;

    public PressesReachTheSelection()
    {
        // Code that reads the static instance must see the same entities as the systems built
        // below.
        Contexts.sharedInstance = _contexts;
        _engine = new HeadlessEngine(_folder);
        _canvas = _engine.AddCanvas();
        _systems.Add(new AddInputHandlerSystem(_contexts));
        // The selection reads nothing of the services.
        _systems.Add(new SelectSystem(_contexts, null!));
        // Both fields start as null so that tests can read the selection before any press. The
        // entity that holds it counts as one input entity from here on.
        _contexts.input.ReplaceSelected(null, null);
    }

    public void Dispose()
    {
        _engine.Dispose();
        Contexts.sharedInstance = new Contexts();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The piece is centred and 400 by 400, so it covers canvas point zero, where Hold presses.
    /// </summary>
    private (GameEntity piece, GameObject obj) Piece(bool selectable, bool withView = true)
    {
        var obj = new GameObject("piece") { Rect = RectLayout.Anchored(Anchor.Centre, size: (400, 400)) }.With(new Image());
        _canvas.Child(obj);
        var piece = _contexts.game.CreateEntity();
        if (withView) piece.AddView((IView)obj.AddComponent(new TestView()));
        piece.isSelectable = selectable;
        piece.isInputHandler = true;
        return (piece, obj);
    }

    /// <summary>
    /// The engine steps first, so the systems work on the pointer state of this same frame.
    /// </summary>
    private void Frame()
    {
        _engine.Step();
        _systems.Execute();
    }

    private void Hold(bool down)
    {
        _engine.Input.PointerPosition = _engine.CanvasToScreen(Vector2.Zero);
        _engine.Input.PointerDown = down;
    }

    [Fact]
    public void HoldSelectsThePieceAndReleaseClearsIt()
    {
        var (piece, _) = Piece(selectable: true);
        Frame();
        Hold(true);
        Frame();

        var selected = _contexts.input.selected;
        Assert.Same(piece, selected.selectedEntity);
        Assert.True(selected.entity!.isSelectable);

        Hold(false);
        Frame();
        Assert.Null(_contexts.input.selected.entity);
        Assert.Null(_contexts.input.selected.selectedEntity);
    }

    [Fact]
    public void AQuickTapBetweenTwoPassesLeavesNothingSelected()
    {
        Piece(selectable: true);
        Frame();
        Hold(true);
        // Only the engine steps while the pointer is down. The systems next run after the release,
        // so the whole tap falls between two of their passes.
        _engine.Step();
        Hold(false);
        Frame();
        Assert.Null(_contexts.input.selected.selectedEntity);
    }

    [Fact]
    public void ANonSelectablePieceRecordsThePressOnly()
    {
        var (_, obj) = Piece(selectable: false);
        Frame();
        Hold(true);
        Frame();
        Assert.True(obj.GetComponent<InputHandlerView>()!.Entity!.hasPointerDown);
        Assert.Null(_contexts.input.selected.selectedEntity);
    }

    [Fact]
    public void WithoutAViewNoHandlerIsAttached()
    {
        var (piece, obj) = Piece(selectable: true, withView: false);
        Frame();
        Assert.Null(obj.GetComponent<InputHandlerView>());
        // The one entity left is the holder of the selection from the constructor.
        Assert.Single(_contexts.input.GetEntities());
    }

    [Fact]
    public void InputEntitiesGoWithTheirObjects()
    {
        var baseline = _contexts.input.GetEntities().Length;
        for (var level = 0; level < 3; level++)
        {
            var (_, obj) = Piece(selectable: true);
            Frame();
            Hold(true);
            Frame();
            // The object goes while the pointer is still down, so the release in the next frame
            // has no piece to land on.
            obj.Destroy();
            Hold(false);
            Frame();
        }
        Assert.Equal(baseline, _contexts.input.GetEntities().Length);
        Assert.Null(_contexts.input.selected.entity);
    }
}
