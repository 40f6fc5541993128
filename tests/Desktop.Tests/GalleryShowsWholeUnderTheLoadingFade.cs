using static PicturePuzzle.Desktop.Tests.PaletteShades;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// When the loading screen starts to fade over the gallery, the gallery under it is the one that stays
/// (its tiles in their places) and the loading screen's dots are gone, so no stray row of dots shows on it.
/// </summary>
public sealed class GalleryShowsWholeUnderTheLoadingFade(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-gallery-fade-")
{
    [Fact]
    public void AtTheFadesFirstFrameTheTilesStandInPlaceAndTheDotsAreGone()
    {
        var (shot, dots, tileAtFade, tileLater, greenBefore) = window.Run(host =>
        {
            // The first session goes into level 1; the second opens the gallery through the loading screen.
            var first = Player.InFirstLevel(host, folder);
            first.game.Dispose();
            Player.ForgetTheRun();

            using var game = GameApp.Start(host, folder);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.MenuScreen) != null && LoadingAlpha(player) is 1, 30), "no gallery under the loading screen");
            var dotsObject = player.FindActive("Dots")!;
            var dotsBox = player.ScreenBox(dotsObject);
            var before = Greens(window.Screenshot(host), dotsBox);
            Assert.True(player.RunUntil(() => LoadingAlpha(player) is < 1, 10), "the loading screen never faded");
            var fading = window.Screenshot(host);
            var tile = FirstTileBox(player);
            player.Frames(180);
            return (fading, dotsBox, tile, FirstTileBox(player), before);
        });

        Assert.True(greenBefore > 50, $"the loading dots show {greenBefore} green pixels before the fade");
        Assert.Equal(0, Greens(shot, dots));
        Assert.NotNull(tileAtFade);
        Assert.True(Math.Abs(tileAtFade!.Value.X - tileLater!.Value.X) < 1 && Math.Abs(tileAtFade.Value.Y - tileLater.Value.Y) < 1,
            $"the first tile stood at {tileAtFade} under the fade and settles at {tileLater}");
    }

    // A hiding loading screen has left the service's group; its entity and object stay while it fades.
    private static float? LoadingAlpha(Player player) =>
        C.Game.GetGroup(GameMatcher.LoadingScreen).GetEntities().FirstOrDefault(e => e.hasInstance) is { } loading
            ? loading.instance.value.GetComponent<CanvasGroup>()!.Alpha : null;

    private static Rect? FirstTileBox(Player player)
    {
        var tile = C.Game.GetGroup(GameMatcher.MenuItem).GetEntities().FirstOrDefault(t => t.scrollItem.index == 0);
        return tile is { hasFromPool: true } ? player.ScreenBox(tile.fromPool.gameObject) : null;
    }

    private static int Greens(PngImage shot, Rect box)
    {
        var n = 0;
        for (var y = (int)box.Y; y < box.Y + box.Height; y++)
            for (var x = (int)box.X; x < box.X + box.Width; x++)
                if (shot[x, y].IsNear(Green, 40)) n++;
        return n;
    }
}
