/*
 * Names the pointer button for the engine, with value 0.
 */
namespace PicturePuzzle.Engine;

public enum PointerButton
{
    Left,
}
