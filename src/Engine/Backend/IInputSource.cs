using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>The raw input of one frame, polled by the engine once per frame.</summary>
public interface IInputSource
{
    /// <summary>Mouse position in window pixels.</summary>
    Vector2 PointerPosition { get; }
    bool IsPointerDown(PointerButton button);
    /// <summary>Takes what the backend queued since the last frame; the engine calls it first in each frame's poll.</summary>
    void Poll() { }
    /// <summary>
    /// Takes the presses and releases of the left button since the last call, oldest first, into
    /// <paramref name="edges"/> and returns how many there were. A press and release that fall between
    /// two frames both come through here although the held state never shows them. A source without
    /// edges reports none and the engine follows the held state.
    /// </summary>
    int ReadPointerEdges(Span<PointerEdge> edges) => 0;
    /// <summary>True when the key went down since the last frame, however briefly it was held.</summary>
    bool IsKeyPressed(Key key);
    bool IsKeyDown(Key key);
    /// <summary>Characters typed since the last call, in order.</summary>
    string ReadTypedText();
    /// <summary>Wheel movement this frame (positive is up).</summary>
    float Wheel { get; }
}
