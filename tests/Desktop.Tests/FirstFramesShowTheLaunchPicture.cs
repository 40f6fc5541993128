/*
 * Steps a new game frame by frame and compares screenshots around the moment the launch screen
 * opens. The first shot must already hold the title, dots and pieces, and the shots on either side
 * of the hand-over must nearly agree. LaunchScreenOpen marks that moment, and Count looks for a
 * colour within a band of rows.
 */
using static PicturePuzzle.Desktop.Tests.PaletteShades;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// Start-up waits on its services before the launch screen opens; the window shows the launch
/// screen's picture from its first frame, and the launch screen takes over without a visible change.
/// </summary>
public sealed class FirstFramesShowTheLaunchPicture(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-first-")
{
    [Fact]
    public void TheFirstFrameShowsTheLaunchPictureAndTheLaunchScreenTakesOverUnseen()
    {
        var (first, openAtFirst, lastBefore, firstAfter, pictureGone) = window.Run(host =>
        {
            Player.ForgetTheRun();
            using var game = GameApp.Start(host, folder);
            host.StepFrame(game, 1 / 60f);
            var open = LaunchScreenOpen();
            var firstShot = window.Screenshot(host);
            var before = firstShot;
            // Each pass takes its shot before stepping, so when the loop ends, before holds the
            // last frame without the launch screen. The sleep lets wall-clock time pass too, at
            // least 3 s over all 600 passes.
            for (var i = 0; i < 600 && !LaunchScreenOpen(); i++)
            {
                before = window.Screenshot(host);
                host.StepFrame(game, 1 / 60f);
                Thread.Sleep(5);
            }
            Assert.True(LaunchScreenOpen(), "the launch screen never opened");
            var after = window.Screenshot(host);
            for (var i = 0; i < 3; i++) host.StepFrame(game, 1 / 60f);
            var gone = new Player(host, game, new ScriptedInput(host.Input)).FindActive(LaunchScreenTemplate.PictureName) == null;
            return (firstShot, open, before, after, gone);
        });

        Assert.False(openAtFirst, "the launch screen was already open in the first frame");
        Assert.Equal(Paper, first[2, 2]);
        Assert.Equal(Paper, first[first.width - 3, first.height - 3]);
        Assert.True(Count(first, Ink, 380, 470, 30) > 500, "no title in the first frame");
        Assert.True(Count(first, Green, 540, 580, 110) > 300, "no loading dots in the first frame");
        Assert.True(Count(first, Red, 200, 340, 30) > 1000, "no pieces in the first frame");

        // The hand-over frame differs from the one before it only by the motion of a frame.
        var changed = 0;
        for (var y = 0; y < lastBefore.height; y++)
            for (var x = 0; x < lastBefore.width; x++)
                if (!lastBefore[x, y].IsNear(firstAfter[x, y], 40)) changed++;
        // The limit is half a percent of the window: 2,592 pixels for a 540 x 960 shot.
        Assert.True(changed < lastBefore.width * lastBefore.height / 200, $"{changed} pixels changed at the hand-over");
        Assert.True(pictureGone, "the stand-in picture stayed under the launch screen");
    }

    /// <summary>
    /// The hasServices test comes first, so the group is not queried until services exist. A screen
    /// entity without an instance does not count as open.
    /// </summary>
    private static bool LaunchScreenOpen() =>
        C.Game.hasServices && C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance))
            .GetEntities().Any(e => e.screen.screen == EScreenState.LaunchScreen);

    /// <summary>
    /// Rows run from fromY up to but not including toY, across the full width. They are plain
    /// window pixels, so the bands callers pass depend on the window's size.
    /// </summary>
    private static int Count(PngImage shot, Rgba colour, int fromY, int toY, int tolerance)
    {
        var count = 0;
        for (var y = fromY; y < toY; y++)
            for (var x = 0; x < shot.width; x++)
                if (shot[x, y].IsNear(colour, tolerance)) count++;
        return count;
    }
}
