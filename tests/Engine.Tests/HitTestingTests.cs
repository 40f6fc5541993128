/*
 * Checks how pointer input becomes down, up, click and drag callbacks on canvas objects. Tests lay
 * out image boxes with a Recorder on them, which appends its object's name and the callback to one
 * shared list, so a single comparison shows both who was hit and in what order. Input set on
 * engine.Input is handled when engine.Step runs a frame, and a Step follows the layout before the
 * first press. Positions are written in canvas units and converted by Screen.
 */
using System.Numerics;

namespace PicturePuzzle.Engine.Tests;

public class HitTestingTests : EngineFixture
{
    private readonly GameObject _canvas;
    private readonly List<string> _events = new();

    /// <summary>
    /// The base constructor has already made the engine, and xUnit builds a new instance for each
    /// test, so canvas and event list start out empty.
    /// </summary>
    public HitTestingTests()
    {
        _canvas = engine.AddCanvas();
    }

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Has to be set by whoever creates the recorder, as Button does; there is no list of its
        /// own to fall back on.
        /// </summary>
        public List<string> events = null!;
        public void OnPointerDown(PointerEvent e) => events.Add(Name + ".down");
        /// <summary>
        /// The suffix makes a release that ended a drag differ in the log from a plain one.
        /// </summary>
        public void OnPointerUp(PointerEvent e) => events.Add(Name + ".up" + (e.Dragging ? "(drag)" : ""));
        public void OnPointerClick(PointerEvent e) => events.Add(Name + ".click");
    }

    private GameObject Button(string name, GameObject parent, Vector2 centre, float alpha = 1)
    {
        var b = Box(name, parent, centre, new Vector2(200, 200), alpha);
        b.With(new Recorder { events = _events });
        return b;
    }

    private Vector2 Screen(float x, float y) => engine.CanvasToScreen(new Vector2(x, y));

    [Fact]
    public void TheTopmostTargetInDrawOrderTakesThePressEvenWhenTransparent()
    {
        Button("Under", _canvas, Vector2.Zero);
        // Over spans x from -50 to 150 and Under from -100 to 100. At 60 they overlap and the
        // later sibling wins; at -90 only Under is there.
        Button("Over", _canvas, new Vector2(50, 0), alpha: 0);
        engine.Step();

        engine.Tap(Screen(60, 0));
        engine.Tap(Screen(-90, 0));

        Assert.Equal(["Over.down", "Over.up", "Over.click", "Under.down", "Under.up", "Under.click"], _events);
    }

    [Fact]
    public void PressAndReleaseInsideOneFrameAreATapWhereTheyHappened()
    {
        Button("Left", _canvas, new Vector2(-300, 0));
        Button("Right", _canvas, new Vector2(300, 0));
        engine.Step();

        // Two quick clicks before one frame, on two buttons; the pointer has moved on by then.
        engine.Input.QuickClick(Screen(-300, 0));
        engine.Input.QuickClick(Screen(300, 0));
        // No button lies at this position, so the clicks can reach Left and Right only if each
        // keeps the place where it was made.
        engine.Input.PointerPosition = Screen(0, 800);
        engine.Step();
        Assert.Equal(["Left.down", "Left.up", "Left.click", "Right.down", "Right.up", "Right.click"], _events);
        // The pointer ends the frame up, yet both the pressed and the released flag are set,
        // because both happened within it.
        Assert.False(engine.Loop.Input.IsPointerDown);
        Assert.True(engine.Loop.Input.PointerPressedThisFrame && engine.Loop.Input.PointerReleasedThisFrame);

        // A quick click while the source says the button is held again: tap, then a new press.
        _events.Clear();
        engine.Input.QuickClick(Screen(-300, 0));
        // The one Step has to finish the tap on Left before it starts the press on Right. Right's
        // up and click come with the next Step, when the button is let go.
        engine.Input.PointerDown = true;
        engine.Input.PointerPosition = Screen(300, 0);
        engine.Step();
        engine.Input.PointerDown = false;
        engine.Step();
        Assert.Equal(["Left.down", "Left.up", "Left.click", "Right.down", "Right.up", "Right.click"], _events);
    }

    [Fact]
    public void PressesAimedAtACoverThatWentAreSwallowedUntilThePointerIsUp()
    {
        Button("Under", _canvas, Vector2.Zero);
        var cover = Button("Cover", _canvas, Vector2.Zero);
        engine.Step();

        // Held on the cover while it goes: its release reaches neither it nor what it covered.
        engine.Input.PointerPosition = Screen(0, 0);
        engine.Input.PointerDown = true;
        engine.Step();
        cover.Destroy();
        // The button is still held at this point. Without the call, the rest of this press could
        // be taken for input meant for Under, which is now uncovered.
        engine.Loop.Input.SwallowPointerUntilRelease();
        engine.Step();
        engine.Input.PointerDown = false;
        engine.Step();
        Assert.Equal(["Cover.down"], _events);

        // A tap that reaches the first poll after the cover went was made at the cover.
        engine.Loop.Input.SwallowPointerUntilRelease();
        engine.Input.QuickClick(Screen(0, 0));
        engine.Step();
        Assert.Equal(["Cover.down"], _events);

        // Once a poll has seen the pointer up, presses go through again.
        engine.Tap(Screen(0, 0));
        Assert.Equal(["Cover.down", "Under.down", "Under.up", "Under.click"], _events);
    }

    [Fact]
    public void NonTargetsAndBlockingGroupsLetHitsThrough()
    {
        Button("Under", _canvas, Vector2.Zero);
        var label = Box("Decor", _canvas, Vector2.Zero, new Vector2(300, 300));
        label.GetComponent<Image>()!.RaycastTarget = false;
        var ghost = Button("Ghost", _canvas, Vector2.Zero);
        // Ghost has an image that could be hit, so only its group lets the press through, while
        // Decor is passed over by its own image's flag. Both come after Under and would otherwise
        // take the tap.
        ghost.With(new CanvasGroup { BlocksRaycasts = false });
        engine.Step();

        engine.Tap(Screen(0, 0));

        Assert.Equal(["Under.down", "Under.up", "Under.click"], _events);
    }

    [Fact]
    public void AnOpenModalScreenBlocksWhatLiesUnderIt()
    {
        Button("Menu", _canvas, new Vector2(0, -500));
        var modal = new GameObject("Dialog") { Rect = RectLayout.Fill }.With(new ModalBlocker());
        // The dialog fills the canvas and comes after Menu, so it covers Menu at y = -500. Ok is
        // its child and stays reachable.
        _canvas.Child(modal);
        Button("Ok", modal, new Vector2(0, 300));
        engine.Step();

        engine.Tap(Screen(0, -500));
        engine.Tap(Screen(0, 300));
        modal.SetActive(false);
        engine.Tap(Screen(0, -500));

        Assert.Equal(["Ok.down", "Ok.up", "Ok.click", "Menu.down", "Menu.up", "Menu.click"], _events);
    }

    [Fact]
    public void ReleaseGoesToThePressedObjectAndADragCancelsTheClick()
    {
        Button("A", _canvas, new Vector2(-300, 0));
        Button("B", _canvas, new Vector2(300, 0));
        // The drag interfaces on DragSink are what make this object draggable. A and B have none,
        // so a move of 600 units between them gives a plain up without the drag suffix.
        var drag = Box("Scroller", _canvas, new Vector2(0, 600), new Vector2(400, 200)).With(new Recorder { events = _events }).With(new DragSink());
        engine.Step();

        // Press A, release over B: A gets the up, nobody clicks.
        engine.Input.PointerPosition = Screen(-300, 0);
        engine.Input.PointerDown = true;
        engine.Step();
        engine.Input.PointerPosition = Screen(300, 0);
        engine.Step();
        // Leaving the pressed object is no release; the flag waits until the source reports the
        // button up.
        Assert.False(loop.Input.PointerReleasedThisFrame);
        engine.Input.PointerDown = false;
        engine.Step();
        Assert.True(loop.Input.PointerReleasedThisFrame);

        // On an object that can be dragged, moving past the threshold makes the release end a drag.
        engine.Input.PointerPosition = Screen(0, 600);
        engine.Input.PointerDown = true;
        engine.Step();
        engine.Input.PointerPosition = Screen(100, 600);
        engine.Step();
        engine.Input.PointerDown = false;
        engine.Step();

        Assert.Equal(["A.down", "A.up", "Scroller.down", "Scroller.up(drag)"], _events);
        // One press and one move past the threshold begin exactly one drag.
        Assert.Equal(1, drag.GetComponent<DragSink>()!.began);
    }

    [Fact]
    public void PointerPositionIsGivenInScreenCanvasAndWorldUnits()
    {
        // The offset from (270, 480) is 50 right and 100 up, as screen y grows downwards. Canvas
        // units are twice that, (100, 200), and world units a hundredth of the canvas ones, (1,
        // 2).
        engine.Input.PointerPosition = new Vector2(270 + 50, 480 - 100);
        engine.Step();
        Assert.Equal(new Vector2(100, 200), loop.Input.PointerCanvasPosition);
        Assert.Equal(new Vector3(1, 2, 0), loop.Input.PointerWorldPosition);
    }

    /// <summary>
    /// Only the start of a drag is counted; the empty handlers are there because the interfaces
    /// require them.
    /// </summary>
    private sealed class DragSink : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int began;
        public void OnBeginDrag(PointerEvent e) => began++;
        public void OnDrag(PointerEvent e) { }
        public void OnEndDrag(PointerEvent e) { }
    }
}
