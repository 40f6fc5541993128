/*
 * Lists nine text positions row by row, so BottomLeft is 6.
 */
namespace PicturePuzzle.Engine;

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Centre, Right,
    BottomLeft, Bottom, BottomRight,
}
