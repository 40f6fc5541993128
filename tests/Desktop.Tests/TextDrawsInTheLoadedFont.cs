/*
 * Loads a real font file, measures a text and draws it, then scans the screenshot to see that the
 * dark pixels stay within the measured box. A second test shows that a missing file gives the
 * renderer's default font.
 */
using System.Numerics;
using PicturePuzzle.Engine;
using static PicturePuzzle.Desktop.Tests.Scene;

namespace PicturePuzzle.Desktop.Tests;

public sealed class TextDrawsInTheLoadedFont(WindowFixture fixture) : DrawingTest(fixture)
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void TextInksOnlyInsideItsMeasuredBox()
    {
        Assert.True(File.Exists(DejaVu), "fonts-dejavu-core is not installed");
        Vector2 measured = default, measuredDouble = default, position = new(40, 300);
        var shot = window.Run(host =>
        {
            var r = host.Renderer;
            using var font = r.LoadFont(DejaVu, 48, "é".Select(c => (int)c).ToArray());
            // A failed load returns the default font without throwing, so without this check the
            // rest could pass on the wrong font.
            Assert.NotSame(r.DefaultFont, font);
            measured = r.MeasureText(font, "Puzzle é", 48, 1);
            measuredDouble = r.MeasureText(font, "Puzzle é", 96, 2);
            return window.Capture(host, Paper, r => r.DrawText(font, "Puzzle é", position, 48, 1, Color.Black));
        });

        Assert.InRange(measured.X, 100, 400);
        Assert.InRange(measured.Y, 40, 70);
        // Size and spacing are both doubled, so the width must double too, give or take five
        // percent.
        Assert.InRange(measuredDouble.X / measured.X, 1.9, 2.1);

        int inked = 0, stray = 0;
        for (int y = 250; y < 420; y++)
            for (int x = 0; x < WindowFixture.Width; x++)
            {
                bool dark = shot[x, y].r < 128;
                // The box gets one pixel of slack on each side for soft glyph edges.
                bool inside = x >= position.X - 1 && x <= position.X + measured.X + 1 && y >= position.Y - 1 && y <= position.Y + measured.Y + 1;
                if (dark && inside) inked++;
                if (dark && !inside) stray++;
            }
        Assert.True(inked > 500, $"only {inked} dark pixels inside the text box");
        Assert.Equal(0, stray);
        Assert.Equal(paper, shot[position.X > 5 ? 5 : 0, 5]);
    }

    [Fact]
    public void MissingFontFallsBackToTheBuiltInOne()
    {
        var same = window.Run(host =>
        {
            var r = host.Renderer;
            // Compared by reference: the very same font object must come back, not an equal one.
            return ReferenceEquals(r.DefaultFont, r.LoadFont("/nonexistent/font.ttf", 32, []));
        });
        Assert.True(same);
    }
}
