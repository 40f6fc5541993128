using System.Numerics;

namespace PicturePuzzle.Engine.Headless;

/// <summary>Input driven by the test: set the pointer and keys, then run a frame.</summary>
public sealed class SyntheticInput : IInputSource
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly List<PointerEdge> _edges = new();
    private string _typed = "";

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public float Wheel { get; set; }

    public bool IsPointerDown(PointerButton button) => PointerDown;

    /// <summary>A press and release at the point that both fall before the next frame, as a quick click gives.</summary>
    public void QuickClick(Vector2 position)
    {
        PointerPosition = position;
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
        Wheel = 0;
    }
}
