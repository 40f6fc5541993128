using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>The pointer's state as handlers see it; one instance is reused every frame.</summary>
public sealed class PointerEvent
{
    /// <summary>Window pixels, y down.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector3 WorldPosition { get; internal set; }
    public Vector2 CanvasPosition { get; internal set; }
    /// <summary>True once the pointer moved past the drag threshold while held (a release then ends a drag).</summary>
    public bool Dragging { get; internal set; }
    public GameObject? PressedObject { get; internal set; }
    public float ScrollDelta { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }
