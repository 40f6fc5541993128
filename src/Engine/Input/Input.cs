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
    public float dragThreshold { get; set; } = 10;

    public Vector2 pointerPosition { get; private set; }
    public Vector2 pointerCanvasPosition => _loop.camera.ScreenToCanvas(pointerPosition);
    public Vector3 pointerWorldPosition => _loop.camera.ScreenToWorld(pointerPosition);
    public bool isPointerDown { get; private set; }
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }
    public bool isDragging => _event.dragging;
    /// <summary>The object that took the current press (null when the press hit nothing).</summary>
    public GameObject? pressedObject => _pressed;
    public float wheel { get; private set; }
    public InputField? focusedField { get; private set; }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool backPressed => WentDown(Key.Escape);

    /// <summary>Marks this frame's back press as taken by a dialog, so it does not also count toward leaving the game.</summary>
    public void TakeBackPress() => _backTakenFrame = _loop.time.frameCount;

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
        _event.pressedObject = null;
        _event.dragging = false;
    }

    /// <summary>True when a dialog took the back press of that frame.</summary>
    public bool WasBackPressTaken(int frame) => frame >= 0 && _backTakenFrame == frame;

    public bool IsKeyDown(Key key) => _source.IsKeyDown(key);
    public bool WentDown(Key key) => _keyPressed[(int)key];

    public void Focus(InputField? field)
    {
        if (focusedField == field) return;
        var old = focusedField;
        focusedField = field;
        if (old != null) old.isFocused = false;
        if (field != null) field.isFocused = true;
        old?.OnUnfocused();
    }

    internal void Poll()
    {
        _source.Poll();
        for (var i = 0; i < _keys.Length; i++) _keyPressed[i] = _source.IsKeyPressed(_keys[i]);

        var position = _source.pointerPosition;
        _event.delta = position - pointerPosition;
        wheel = _source.wheel;
        _event.scrollDelta = wheel;
        pointerPressedThisFrame = false;
        pointerReleasedThisFrame = false;

        // Edges first, each where it happened, so a press and release inside one frame is a tap.
        var edges = _source.ReadPointerEdges(_edges);
        for (var i = 0; i < edges; i++)
        {
            var edge = _edges[i];
            if (edge.down == _wasDown) continue;
            MoveTo(edge.position);
            Edge(edge.down);
        }

        MoveTo(position);
        // The held state has the last word: a source without edges, or one that lost one, still ends right.
        var down = _source.IsPointerDown(PointerButton.Left);
        if (down != _wasDown) Edge(down);
        else if (down && !pointerPressedThisFrame && !_swallowing) Hold();
        isPointerDown = down;
        // A poll that ends with the pointer up lets the next press through.
        if (!down) _swallowing = false;

        if (wheel != 0) Scroll();
        TypeText();
    }

    private void MoveTo(Vector2 position)
    {
        pointerPosition = position;
        _event.position = position;
        _event.worldPosition = _loop.camera.ScreenToWorld(position);
        _event.canvasPosition = _loop.camera.ScreenToCanvas(position);
    }

    private void Edge(bool down)
    {
        _wasDown = down;
        isPointerDown = down;
        if (down)
        {
            pointerPressedThisFrame = true;
            if (!_swallowing) Press();
        }
        else
        {
            pointerReleasedThisFrame = true;
            if (!_swallowing) Release();
        }
    }

    private void Press()
    {
        _event.pressPosition = pointerPosition;
        _event.dragging = false;
        var hit = _loop.canvasRenderer.Raycast(pointerPosition)?.gameObject;
        _pressed = FindUp<IPointerDownHandler, IPointerUpHandler, IPointerClickHandler>(hit);
        _dragTarget = FindUp<IBeginDragHandler, IDragHandler, IEndDragHandler>(hit);
        _event.pressedObject = _pressed;
        if (focusedField != null && (_pressed == null || _pressed != focusedField.gameObject)) Focus(null);
        if (_pressed == null) return;
        var count = _pressed.componentCount;
        for (var i = 0; i < count && i < _pressed.componentCount; i++)
            if (_pressed.GetComponentAt(i) is IPointerDownHandler h && Live(h)) h.OnPointerDown(_event);
    }

    private void Hold()
    {
        if (!_event.dragging && _dragTarget != null &&
            Vector2.Distance(pointerPosition, _event.pressPosition) >= dragThreshold)
        {
            _event.dragging = true;
            Each<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
        }
        if (_event.dragging && _dragTarget != null && _event.delta != Vector2.Zero)
            Each<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void Release()
    {
        var pressed = _pressed;
        if (pressed != null && !pressed.isDestroyed)
        {
            Each<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
            if (!_event.dragging)
            {
                var hit = _loop.canvasRenderer.Raycast(pointerPosition)?.gameObject;
                if (FindUp<IPointerDownHandler, IPointerUpHandler, IPointerClickHandler>(hit) == pressed)
                    Each<IPointerClickHandler>(pressed, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (_event.dragging && _dragTarget != null && !_dragTarget.isDestroyed)
            Each<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e));
        _pressed = null;
        _dragTarget = null;
        _event.pressedObject = null;
        _event.dragging = false;
    }

    private void Scroll()
    {
        var hit = _loop.canvasRenderer.Raycast(pointerPosition)?.gameObject;
        var target = FindUp<IScrollHandler, IScrollHandler, IScrollHandler>(hit);
        if (target != null) Each<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
    }

    private void TypeText()
    {
        var typed = _source.ReadTypedText();
        var field = focusedField;
        if (field == null || field.isDestroyed) return;
        var paste = IsKeyDown(Key.LeftControl) && WentDown(Key.V) ? _loop.clipboard.text ?? "" : "";
        if (paste.Length > 0) typed = paste;
        var backspace = WentDown(Key.Backspace);
        var enter = WentDown(Key.Enter);
        if (typed.Length > 0 || backspace || enter) field.Type(typed, backspace, enter);
    }

    private void Each<T>(GameObject obj, Action<T, PointerEvent> call) where T : class
    {
        for (var i = 0; i < obj.componentCount; i++)
        {
            if (obj.GetComponentAt(i) is not T h || !Live(h)) continue;
            try { call(h, _event); }
            catch (Exception e) { _loop.ReportException(e); }
        }
    }

    private static bool Live(object handler) => handler switch
    {
        Behaviour b => b.isActiveAndEnabled,
        Component c => !c.isDestroyed,
        _ => true,
    };

    private static GameObject? FindUp<T1, T2, T3>(GameObject? start)
    {
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var obj = t.gameObject;
            for (var i = 0; i < obj.componentCount; i++)
            {
                var c = obj.GetComponentAt(i);
                if ((c is T1 || c is T2 || c is T3) && Live(c)) return obj;
            }
        }
        return null;
    }
}
