using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>
/// Mouse as the single pointer, plus keys and typed characters. Raylib refreshes its state when a
/// frame ends; presses are taken from its queues, so a tap shorter than a frame still counts.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly StringBuilder _typed = new();
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Open the window first: the mouse's button events are taken from it.</summary>
    public RaylibInput() => MouseButtonEdges.Install();

    /// <summary>True when every mouse press and release reaches the engine, not only the state once per frame.</summary>
    public static bool SeesEveryClick => MouseButtonEdges.IsInstalled;

    public Vector2 PointerPosition => RL.GetMousePosition();

    public float Wheel => RL.GetMouseWheelMove();

    public bool IsPointerDown(PointerButton button) => button switch
    {
        PointerButton.Left => RL.IsMouseButtonDown(MouseButton.Left),
        _ => false,
    };

    public void Poll()
    {
        Array.Clear(_pressed);
        // Every key that went down in the last event poll, however quickly it came back up.
        for (var native = RL.GetKeyPressed(); native != 0; native = RL.GetKeyPressed())
            if (FromNative((KeyboardKey)native) is { } key) _pressed[(int)key] = true;
    }

    public int ReadPointerEdges(Span<PointerEdge> edges) => MouseButtonEdges.Read(edges);

    public bool IsKeyPressed(Key key) => _pressed[(int)key];

    public bool IsKeyDown(Key key) => RL.IsKeyDown(ToNative(key));

    public string ReadTypedText()
    {
        _typed.Clear();
        for (int codepoint = RL.GetCharPressed(); codepoint != 0; codepoint = RL.GetCharPressed())
        {
            if (codepoint < 32 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) continue;
            _typed.Append(char.ConvertFromUtf32(codepoint));
        }
        return _typed.Length == 0 ? string.Empty : _typed.ToString();
    }

    private static KeyboardKey ToNative(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Enter => KeyboardKey.Enter,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Delete => KeyboardKey.Delete,
        Key.Q => KeyboardKey.Q,
        Key.V => KeyboardKey.V,
        Key.LeftControl => KeyboardKey.LeftControl,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, null),
    };

    private static Key? FromNative(KeyboardKey native)
    {
        foreach (var key in _keys)
            if (ToNative(key) == native) return key;
        return null;
    }

    private static readonly Key[] _keys = Enum.GetValues<Key>();
}
