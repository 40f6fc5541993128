/*
 * Renders one frame of the title and finds the bounding box of every pixel that differs from the
 * background, then checks that box's margin and centring.
 */
namespace PicturePuzzle.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class TitleFrameLooksFinished(WindowFixture window)
{
    [Fact]
    public void TitleSitsCentredOnThePaperBackground()
    {
        var paper = Rgba.From(TitleFrame.Background);
        var shot = window.Run(host =>
        {
            using var title = new TitleFrame(host.renderer);
            host.StepFrame(title, 1 / 60f);
            return window.Screenshot(host);
        });

        // The extremes start reversed so that the first differing pixel sets all four; maxX still
        // at -1 means nothing was drawn.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < shot.height; y++)
            for (int x = 0; x < shot.width; x++)
            {
                if (shot[x, y].IsNear(paper, 8)) continue;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }

        Assert.True(maxX >= 0, "nothing but background was drawn");
        Assert.InRange(minX, 10, shot.width / 3);
        // In a 600 pixel wide shot, ink from 100 to 499 has its middle at 299.5, within the
        // allowed 294 to 306.
        Assert.InRange((minX + maxX) / 2.0, shot.width / 2.0 - 6, shot.width / 2.0 + 6);
        Assert.InRange((minY + maxY) / 2.0, shot.height / 2.0 - 12, shot.height / 2.0 + 12);
        Assert.Equal(paper, shot[0, 0]);
        Assert.Equal(paper, shot[shot.width - 1, shot.height - 1]);
    }
}
