using static PicturePuzzle.Desktop.Tests.PaletteShades;
namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// While a level is built, the loading screen stays in front: no frame shows the level's copy at
/// world scale or the picture before its pieces are hidden.
/// </summary>
public sealed class LevelOpensBehindTheLoadingScreen(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-open-")
{
    [Fact]
    public void EveryFrameFromTheGameScreenToTheLoadingScreensExitShowsOnlyTheLoadingScreen()
    {
        var misses = window.Run(host =>
        {
            Player.ForgetTheRun();
            var pointer = new ScriptedInput(host.Input);
            using var game = GameApp.Start(host, pointer, folder);
            var player = new Player(host, game, pointer);
            Assert.True(player.RunUntil(() => C.Game.hasServices && C.Services.ScreenService.GetScreenEnt(EScreenState.GameScreen) != null, 30),
                "the first level never opened its game screen");

            var found = new List<string>();
            var frames = 0;
            while (LoadingCovers() && frames++ < 240)
            {
                var shot = window.Screenshot(host);
                // Paper where the loading screen has nothing but its background.
                foreach (var (x, y) in new[] { (30, 30), (510, 30), (60, 380), (480, 380), (270, 300), (30, 930), (510, 930), (270, 880) })
                    if (!shot[x, y].IsNear(Paper, 3)) found.Add($"frame {frames} ({x},{y}) {shot[x, y]}");
                player.Frames(1);
            }
            Assert.True(frames > 1, "the loading screen was gone before the level was built");
            Assert.True(player.RunUntil(Player.IsPlaying, 10), "the level never started");
            return found;
        });
        Assert.True(misses.Count == 0, "not the loading screen:\n" + string.Join("\n", misses.Take(12)));
    }

    /// <summary>Until the loading screen begins to fade out.</summary>
    private static bool LoadingCovers() =>
        C.Services.ScreenService.GetLoadingScreen() is { } loading && loading.hasView && !loading.isHideScreen;
}
