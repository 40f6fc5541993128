/*
 * Sends resize requests to the shared window through the X server, steps frames so it can respond,
 * then checks the renderer's screen size against the window's minimums.
 */
using PicturePuzzle.Engine;
using PicturePuzzle.Engine.Raylib;

namespace PicturePuzzle.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowKeepsItsMinimumSize(WindowFixture window)
{
    [Fact]
    public void AResizeBelowTheMinimumGrowsBack()
    {
        var sizes = window.Run(host =>
        {
            try
            {
                // A real resize request through the X server, as a window manager would pass it on.
                XInput.Xdotool("windowsize", "--sync", XInput.Window(), "200", "150");
                for (var i = 0; i < 60; i++) host.StepFrame(Color.White, _ => { });
                var shrunk = host.Renderer.ScreenSize;
                // Only the height is too small here: 700 wide must survive while 500 high becomes
                // MinHeight, so one axis is corrected without disturbing the other.
                XInput.Xdotool("windowsize", "--sync", XInput.Window(), "700", "500");
                for (var i = 0; i < 60; i++) host.StepFrame(Color.White, _ => { });
                return (shrunk, narrowHeight: host.Renderer.ScreenSize);
            }
            finally
            {
                // The collection's tests share this window, so its 540 x 960 size is put back even
                // when a step above throws.
                XInput.Xdotool("windowsize", "--sync", XInput.Window(), $"{WindowFixture.Width}", $"{WindowFixture.Height}");
                for (var i = 0; i < 10; i++) host.StepFrame(Color.White, _ => { });
            }
        });

        Assert.True(sizes.shrunk.X >= RaylibWindow.MinWidth && sizes.shrunk.Y >= RaylibWindow.MinHeight, $"200 x 150 became {sizes.shrunk}");
        Assert.Equal(new System.Numerics.Vector2(700, RaylibWindow.MinHeight), sizes.narrowHeight);
    }
}
