/*
 * Plays into a level with the banner showing, records where the board and deck stand, clicks back,
 * and records them again on each frame until the level stops being current. The checks then
 * require that the banner went, the level was unloaded, and neither box moved in between.
 */
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>A level left with the banner up keeps its picture and deck in place while the loading screen fades in over it.</summary>
public sealed class LeftLevelHoldsStillUnderTheFade(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-leave-")
{
    [Fact]
    public void TheBannerGoesAtTheBackClickButTheBoardAndDeckStayUntilTheUnload()
    {
        var (before, during, bannerGone, unloaded) = window.Run(host =>
        {
            Player.ForgetTheRun();
            using var game = GameApp.Start(host, host.Input, folder);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            Assert.True(player.RunUntil(() => game.Controller.IsInitialized, 20), "the game did not start");
            // Past the review prompt, the banner from the first level on, and straight out on the back click.
            C.Services.ProgressService.RequestedStoreCount = 1;
            C.Config.adsConfig.bannerStartLevel = 1;
            C.Config.adsConfig.interstitialSpotStartLevel = false;
            C.Config.adsConfig.interstitialSpotClassicExit = false;
            // Waits for Raised as well as the banner itself, so that the starting layout is
            // measured with the banner's space already made.
            Assert.True(player.RunUntil(() => Player.IsPlaying() && ApplovinService.I.Sdk is { IsBannerVisible: true }
                && ((Behaviour)LevelController.ScreenView!).GameObject.GetComponent<BannerSpaceView>()!.Raised > 0, 30), "no banner under the level");
            player.Frames(150);

            var screen = ((Behaviour)LevelController.ScreenView!).GameObject;
            var board = screen.Transform.Find(GameScreenTemplate.BoardPath)!.GameObject;
            var deck = screen.Transform.Find(GameScreenTemplate.DeckPath)!.GameObject;
            (Rect, Rect) Layout() => (player.ScreenBox(board), player.ScreenBox(deck));
            var start = Layout();

            // Held from before the click, so the loop watches this very level rather than whatever
            // LevelController.I gives later.
            var level = LevelController.I!;
            new XInput(player.Frames, () => host.Input.IsPointerDown(PointerButton.Left)).Tap(player, "BackButton");
            var seen = new List<(Rect, Rect)>();
            var gone = false;
            for (var i = 0; i < 600 && level.IsCurrent; i++)
            {
                // Measured before the frame is stepped, so each entry belongs to a moment when the
                // level was still current. The 600-frame limit ends the loop if it never unloads.
                seen.Add(Layout());
                gone |= ApplovinService.I.Sdk is { IsBannerVisible: false };
                player.Frames(1);
            }
            return (start, seen, gone, !level.IsCurrent);
        });

        Assert.True(unloaded, "the level was not unloaded");
        Assert.True(bannerGone, "the banner stayed up while the level was left");
        Assert.True(during.Count > 20, $"only {during.Count} frames between the click and the unload");
        // Distinct folds equal layouts together, so a single entry equal to the starting one means
        // no recorded frame differed at all.
        Assert.Equal([before], during.Distinct());
    }
}
