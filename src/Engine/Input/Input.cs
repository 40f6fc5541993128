using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>
/// The frame's input: the mouse as the single pointer (down goes to the topmost raycast target's
/// handler, up to the object that took the down, a click when released over it without a drag),
/// Escape as the back key, and typed text for the focused field.
/// </summary>
public sealed class Input
{
    private readonly IInputSource _source;
    private readonly EngineLoop _loop;
    private readonly PointerEvent _event = new();
    private readonly Key[] _keys = Enum.GetValues<Key>();
    private readonly bool[] _keyPressed;
    private readonly PointerEdge[] _edges = new PointerEdge[32];
    private GameObject? _pressed;
    private GameObject? _dragTarget;
    private bool _wasDown;
    private bool _swallowing;
    private int _backTakenFrame = -1;

    internal Input(IInputSource source, EngineLoop loop)
    {
        _source = source;
        _loop = loop;
        _keyPressed = new bool[_keys.Length];
        // Clicks queued before this loop existed belong to no one.
        while (_source.ReadPointerEdges(_edges) == _edges.Length) { }
    }

    /// <summary>How far (window pixels) a held pointer moves before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerCanvasPosition => _loop.Camera.ScreenToCanvas(PointerPosition);
    public Vector3 PointerWorldPosition => _loop.Camera.ScreenToWorld(PointerPosition);
    public bool IsPointerDown { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public float Wheel { get; private set; }
    public InputField? FocusedField { get; private set; }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => WentDown(Key.Escape);

    /// <summary>Marks this frame's back press as taken by a dialog, so it does not also count toward leaving the game.</summary>
    public void TakeBackPress() => _backTakenFrame = _loop.Time.FrameCount;

    /// <summary>
    /// Something that covered the window has just gone (a full-window ad): the press that is down now,
    /// or comes with the next poll, was aimed at it, so nothing under it hears of that press until it is released.
    /// </summary>
    public void SwallowPointerUntilRelease()
    {
        _swallowing = true;
        if (_pressed == null && _dragTarget == null) return;
        // A press the covering object took ends without a click; what lay under it never sees it.
        _pressed = null;
        _dragTarget = null;
        _event.PressedObject = null;
        _event.Dragging = false;
    }

    /// <summary>True when a dialog took the back press of that frame.</summary>
    public bool WasBackPressTaken(int frame) => frame >= 0 && _backTakenFrame == frame;

    public bool IsKeyDown(Key key) => _source.IsKeyDown(key);
    public bool WentDown(Key key) => _keyPressed[(int)key];

    public void Focus(InputField? field)
    {
        if (FocusedField == field) return;
        var old = FocusedField;
        FocusedField = field;
        if (old != null) old.IsFocused = false;
        if (field != null) field.IsFocused = true;
        old?.OnUnfocused();
    }

    internal void Poll()
    {
        _source.Poll();
        for (var i = 0; i < _keys.Length; i++) _keyPressed[i] = _source.IsKeyPressed(_keys[i]);

        var position = _source.PointerPosition;
        _event.Delta = position - PointerPosition;
        Wheel = _source.Wheel;
        _event.ScrollDelta = Wheel;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;

        // Edges first, each where it happened, so a press and release inside one frame is a tap.
        var edges = _source.ReadPointerEdges(_edges);
        for (var i = 0; i < edges; i++)
        {
            var edge = _edges[i];
            if (edge.Down == _wasDown) continue;
            MoveTo(edge.Position);
            Edge(edge.Down);
        }

        MoveTo(position);
        // The held state has the last word: a source without edges, or one that lost one, still ends right.
        var down = _source.IsPointerDown(PointerButton.Left);
        if (down != _wasDown) Edge(down);
        else if (down && !PointerPressedThisFrame && !_swallowing) Hold();
        IsPointerDown = down;
        // A poll that ends with the pointer up lets the next press through.
        if (!down) _swallowing = false;

        if (Wheel != 0) Scroll();
        TypeText();
    }

    private void MoveTo(Vector2 position)
    {
        PointerPosition = position;
        _event.Position = position;
        _event.WorldPosition = _loop.Camera.ScreenToWorld(position);
        _event.CanvasPosition = _loop.Camera.ScreenToCanvas(position);
    }

    private void Edge(bool down)
    {
        _wasDown = down;
        IsPointerDown = down;
        if (down)
        {
            PointerPressedThisFrame = true;
            if (!_swallowing) Press();
        }
        else
        {
            PointerReleasedThisFrame = true;
            if (!_swallowing) Release();
        }
    }

    private void Press()
    {
        _event.PressPosition = PointerPosition;
        _event.Dragging = false;
        var hit = _loop.CanvasRenderer.Raycast(PointerPosition)?.GameObject;
        _pressed = FindUp<IPointerDownHandler, IPointerUpHandler, IPointerClickHandler>(hit);
        _dragTarget = FindUp<IBeginDragHandler, IDragHandler, IEndDragHandler>(hit);
        _event.PressedObject = _pressed;
        if (FocusedField != null && (_pressed == null || _pressed != FocusedField.GameObject)) Focus(null);
        if (_pressed == null) return;
        var count = _pressed.ComponentCount;
        for (var i = 0; i < count && i < _pressed.ComponentCount; i++)
            if (_pressed.GetComponentAt(i) is IPointerDownHandler h && Live(h)) h.OnPointerDown(_event);
    }

    private void Hold()
    {
        if (!_event.Dragging && _dragTarget != null &&
            Vector2.Distance(PointerPosition, _event.PressPosition) >= DragThreshold)
        {
            _event.Dragging = true;
            Each<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
        }
        if (_event.Dragging && _dragTarget != null && _event.Delta != Vector2.Zero)
            Each<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void Release()
    {
        var pressed = _pressed;
        if (pressed != null && !pressed.IsDestroyed)
        {
            Each<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
            if (!_event.Dragging)
            {
                var hit = _loop.CanvasRenderer.Raycast(PointerPosition)?.GameObject;
                if (FindUp<IPointerDownHandler, IPointerUpHandler, IPointerClickHandler>(hit) == pressed)
                    Each<IPointerClickHandler>(pressed, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (_event.Dragging && _dragTarget != null && !_dragTarget.IsDestroyed)
            Each<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e));
        _pressed = null;
        _dragTarget = null;
        _event.PressedObject = null;
        _event.Dragging = false;
    }

    private void Scroll()
    {
        var hit = _loop.CanvasRenderer.Raycast(PointerPosition)?.GameObject;
        var target = FindUp<IScrollHandler, IScrollHandler, IScrollHandler>(hit);
        if (target != null) Each<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
    }

    private void TypeText()
    {
        var typed = _source.ReadTypedText();
        var field = FocusedField;
        if (field == null || field.IsDestroyed) return;
        var paste = IsKeyDown(Key.LeftControl) && WentDown(Key.V) ? _loop.Clipboard.Text ?? "" : "";
        if (paste.Length > 0) typed = paste;
        var backspace = WentDown(Key.Backspace);
        var enter = WentDown(Key.Enter);
        if (typed.Length > 0 || backspace || enter) field.Type(typed, backspace, enter);
    }

    private void Each<T>(GameObject obj, Action<T, PointerEvent> call) where T : class
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not T h || !Live(h)) continue;
            try { call(h, _event); }
            catch (Exception e) { _loop.ReportException(e); }
        }
    }

    private static bool Live(object handler) => handler switch
    {
        Behaviour b => b.IsActiveAndEnabled,
        Component c => !c.IsDestroyed,
        _ => true,
    };

    private static GameObject? FindUp<T1, T2, T3>(GameObject? start)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var obj = t.GameObject;
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                var c = obj.GetComponentAt(i);
                if ((c is T1 || c is T2 || c is T3) && Live(c)) return obj;
            }
        }
        return null;
    }
}
