/*
 * Names keys for the engine; values follow declaration order from 0.
 */
namespace PicturePuzzle.Engine;

public enum Key
{
    Escape,
    Backspace,
    Enter,
    Left,
    Right,
    Delete,
    Q,
    V,
    LeftControl,
}
