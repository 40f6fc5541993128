/*
 * Checks that an exception in the middle of a frame does not spoil the next one. Both tests push a
 * small scissor, throw without popping it, then draw a normal frame on the same host and read a
 * pixel back from it.
 */
using static PicturePuzzle.Desktop.Tests.Scene;

namespace PicturePuzzle.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class FramesSurviveFailures(WindowFixture window)
{
    private sealed class ThrowingFrame(DesktopHost host) : IFrameHost
    {
        public void Frame(float deltaSeconds)
        {
            host.Renderer.BeginFrame(Paper);
            host.Renderer.PushScissor(new(0, 0, 10, 10));
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void FrameThatThrowsMidwayLeavesTheNextFrameWhole()
    {
        var shot = window.Run(host =>
        {
            // Nothing catches here, so the test also requires StepFrame to keep a frame host's
            // exception from its caller.
            host.StepFrame(new ThrowingFrame(host), 1 / 60f);
            host.StepFrame(Paper, r => r.DrawRectangle(Box(100, 100, 50, 50), ToColor(Red)));
            return window.Screenshot(host);
        });

        // The point 125, 125 lies outside the 10 by 10 scissor, so a scissor left over from the
        // failed frame would leave it paper-coloured.
        AssertPixels(shot, (125, 125, Red, "drawn outside the dead frame's scissor"));
    }

    [Fact]
    public void DrawThatThrowsReachesTheCallerAfterTheFrameIsPresented()
    {
        var shot = window.Run(host =>
        {
            Assert.Throws<InvalidOperationException>(() => host.StepFrame(Paper, r =>
            {
                r.PushScissor(new(0, 0, 10, 10));
                throw new InvalidOperationException("boom");
            }));
            host.StepFrame(Paper, r => r.DrawRectangle(Box(100, 100, 50, 50), ToColor(Blue)));
            return window.Screenshot(host);
        });

        AssertPixels(shot, (125, 125, Blue, "drawn after the failed frame"));
    }
}
