/*
 * Floods the window through nested clips and probes which pixels were painted. Since each fill is
 * larger than its clip, the clip alone decides where the colour ends.
 */
using PicturePuzzle.Engine;
using static PicturePuzzle.Desktop.Tests.Scene;

namespace PicturePuzzle.Desktop.Tests;

public sealed class ScissorsClipAndIntersect(WindowFixture fixture) : DrawingTest(fixture)
{
    [Fact]
    public void DrawingStaysInsideTheIntersectionOfNestedScissors()
    {
        var shot = window.Capture(Paper, r =>
        {
            r.PushScissor(new Rect(100, 100, 200, 200));
            r.DrawRectangle(Box(0, 0, 540, 960), ToColor(Green));
            // Overlapping the outer clip leaves x 200 to 300 and y 100 to 150, which is where red
            // may appear.
            r.PushScissor(new Rect(200, 50, 200, 100));
            r.DrawRectangle(Box(0, 0, 540, 960), ToColor(Red));
            r.PopScissor();
            // Back to the outer clip only.
            r.DrawRectangle(Box(100, 250, 50, 50), ToColor(Blue));
            r.PopScissor();
            // No clip at all now.
            r.DrawRectangle(Box(400, 500, 50, 50), ToColor(Yellow));
        });

        // The blue square lies outside the inner clip, so it shows only if the pop restored the
        // outer one. Right and bottom edges are exclusive: 299 is painted, 300 is not.
        AssertPixels(shot,
            (150, 150, Green, "outer clip"),
            (250, 125, Red, "intersection"),
            (250, 175, Green, "outer clip below the inner one"),
            (350, 125, paper, "inner clip outside the outer one"),
            (250, 75, paper, "inner clip above the outer one"),
            (90, 150, paper, "left of the outer clip"),
            (125, 275, Blue, "drawn after the inner pop"),
            (425, 525, Yellow, "drawn after the last pop"),
            (299, 299, Green, "last pixel inside"),
            (300, 300, paper, "first pixel outside"));
    }
}
