/*
 * Starts the real game, steps it until the launch screen's entity exists, and checks the picture
 * and the start-up events it logged. The screenshot is judged by counting pixels of a colour in a
 * band of rows and centring their horizontal extent. The analytics file is read only after
 * window.Run has returned and the game is disposed.
 */
using static PicturePuzzle.Desktop.Tests.PaletteShades;
using System.Text.Json;

namespace PicturePuzzle.Desktop.Tests;

public sealed class LaunchScreenShowsAtStart(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-game-")
{
    [Fact]
    public void RealGameReachesItsLaunchScreenAndReportsItsMilestones()
    {
        var shot = window.Run(host =>
        {
            using var game = GameApp.Start(host, folder);
            var frames = 0;
            while (!LaunchScreenExists() && frames++ < 120) host.StepFrame(game, 1 / 60f);
            Assert.True(game.Controller.IsInitialized, "start-up did not finish");
            Assert.True(LaunchScreenExists(), "the launch screen's object never appeared");
            for (var i = 0; i < 20; i++) host.StepFrame(game, 1 / 60f);
            return window.Screenshot(host);
        });

        Assert.Equal(Paper, shot[2, 2]);
        // Two opposite corners must match the background exactly, with no tolerance.
        Assert.Equal(Paper, shot[shot.width - 3, shot.height - 3]);
        // Title in the upper middle, dots below it.
        var (inkCount, inkMinX, inkMaxX) = Count(shot, Ink, 380, 470, 30);
        Assert.True(inkCount > 500, $"title ink pixels: {inkCount}");
        // The midpoint of the leftmost and rightmost ink pixels must be within 8 pixels of the
        // shot's centre.
        Assert.InRange((inkMinX + inkMaxX) / 2.0, shot.width / 2.0 - 8, shot.width / 2.0 + 8);
        // Three dots, each somewhere in its fade between soft and full green.
        var (dotCount, dotMinX, dotMaxX) = Count(shot, Green, 540, 580, 110);
        Assert.True(dotCount > 300, $"loading dot pixels: {dotCount}");
        Assert.InRange(dotMaxX - dotMinX, 75, 100);
        Assert.InRange((dotMinX + dotMaxX) / 2.0, shot.width / 2.0 - 4, shot.width / 2.0 + 4);

        var states = DebugStates(Path.Combine(folder, "analytics.jsonl"));
        Assert.Contains("analytics_ready", states);
        Assert.Contains("systems_ready", states);
        // The Contains checks come first because IndexOf gives -1 for a missing state, which would
        // pass this comparison.
        Assert.True(states.IndexOf("analytics_ready") < states.IndexOf("systems_ready"));
    }

    private static bool LaunchScreenExists() =>
        C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance))
            .GetEntities().Any(e => e.screen.screen == EScreenState.LaunchScreen);

    /// <summary>
    /// With no match it returns a count of 0, int.MaxValue and -1, so callers check the count
    /// before using the extent.
    /// </summary>
    private static (int count, int minX, int maxX) Count(PngImage shot, Rgba colour, int fromY, int toY, int tolerance)
    {
        int count = 0, minX = int.MaxValue, maxX = -1;
        for (var y = fromY; y < toY; y++)
            for (var x = 0; x < shot.width; x++)
            {
                if (!shot[x, y].IsNear(colour, tolerance)) continue;
                count++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
            }
        return (count, minX, maxX);
    }

    /// <summary>
    /// Keeps the file's order, which the order check relies on. The conditions short-circuit: name
    /// is read only on events, and params only on debug events.
    /// </summary>
    private static List<string> DebugStates(string path) =>
        File.ReadAllLines(path)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "event" && e.GetProperty("name").GetString() == "debug")
            .Select(e => e.GetProperty("params").GetProperty("state").GetString()!)
            .ToList();
}
