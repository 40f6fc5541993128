using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>Mouse as the single pointer, plus keys and typed characters. Raylib refreshes them when a frame ends.</summary>
public sealed class RaylibInput : IInputSource
{
    private readonly StringBuilder _typed = new();

    public Vector2 pointerPosition => RL.GetMousePosition();

    public float wheel => RL.GetMouseWheelMove();

    public bool IsPointerDown(PointerButton button) => button switch
    {
        PointerButton.Left => RL.IsMouseButtonDown(MouseButton.Left),
        _ => false,
    };

    public bool IsKeyPressed(Key key) => RL.IsKeyPressed(ToNative(key));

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
}
