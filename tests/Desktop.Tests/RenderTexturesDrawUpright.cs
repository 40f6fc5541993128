/*
 * Draws a red band over blue into an offscreen target, then draws that target on the window and
 * checks that the band is still on top.
 */
using PicturePuzzle.Engine;
using static PicturePuzzle.Desktop.Tests.Scene;

namespace PicturePuzzle.Desktop.Tests;

public sealed class RenderTexturesDrawUpright(WindowFixture fixture) : DrawingTest(fixture)
{
    [Fact]
    public void WhatIsDrawnIntoATargetComesBackTheRightWayUp()
    {
        var shot = window.Run(host =>
        {
            using var target = host.Renderer.CreateRenderTexture(100, 100);
            return window.Capture(host, Paper, r =>
            {
                // This small clip must not reach into the target: if it did, only a 10 by 10
                // corner would be painted and the probes would miss their colours.
                r.PushScissor(new Rect(0, 0, 10, 10));
                r.BeginRenderTexture(target);
                r.DrawRectangle(Box(0, 0, 100, 100), ToColor(Blue));
                r.DrawRectangle(Box(0, 0, 100, 30), ToColor(Red));
                r.EndRenderTexture();
                r.PopScissor();
                r.DrawTexture(target.Texture, new Rect(0, 0, 100, 100), Box(200, 200, 200, 200), Color.White);
            });
        });

        // The target is drawn at double size, so the band covers y 200 to 260. Upside down it
        // would cover 340 to 400, and the probe at 350 would read red.
        AssertPixels(shot,
            (300, 220, Red, "top band"),
            (300, 350, Blue, "below the band"),
            (190, 300, paper, "left of the target"));
    }
}
