/*
 * Plays one flow through the window: wait for the level and its banner, open the debug dialog, tap
 * Complete, bring the banner back and tap Next. Before Complete and Next are tapped, their screen
 * boxes are measured against the banner's top edge, which is worked out again for the second
 * phase. The waits in between are part of the test, since a box measured or tapped during a
 * transition may not be where the button comes to rest.
 */
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// With the banner on screen, the debug sheet's buttons and the completion's Next button stand clear
/// of it, and real clicks at their middles finish the level and move on from it.
/// </summary>
public sealed class BannerLeavesTheCompletionClickable(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-banner-next-")
{
    [Fact]
    public void CompleteAndNextTakeRealClicksAboveTheBanner()
    {
        window.Run(() =>
        {
            var host = window.host;
            Player.ForgetTheRun();
            using var game = GameApp.Start(host, host.Input, folder, new DesktopSettings { DeveloperMode = true });
            var player = new Player(host, game, new ScriptedInput(host.Input));
            var pointer = new XInput(player.Frames, () => game.Loop.Input.IsPointerDown);
            Assert.True(player.RunUntil(() => game.Controller.IsInitialized, 20), "the game did not start");
            // These need the services and config that exist once the game is initialized, and must
            // be set before the wait for the banner, which could otherwise be held back on the
            // first level.
            C.Services.ProgressService.RequestedStoreCount = 1;
            C.Config.adsConfig.bannerStartLevel = 1;
            C.Config.adsConfig.interstitialSpotStartLevel = false;
            Assert.True(player.RunUntil(() => Player.IsPlaying() && ApplovinService.I.Sdk is { IsBannerVisible: true }, 40), "no banner under the level");
            Assert.True(player.RunUntil(() => C.Game.GetGroup(GameMatcher.LoadingScreen).Count == 0, 10), "the loading screen stayed");
            player.Frames(30);
            // Turns the banner's height from canvas units into pixels, with y growing downwards:
            // 150 units at 0.5 pixels each on a 960 pixel screen put the top at 885.
            var bannerTop = player.camera.ScreenSize.Y - ApplovinService.I.VisibleBannerHeight * player.camera.PixelsPerCanvasUnit;
            // Kept to be compared by reference after Next, which tells a new level from the old
            // one still being played.
            var level = C.Game.level.desc;

            pointer.Tap(player, "DebugButton");
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.DebugDialog) != null, 5), "no debug dialog");
            player.Frames(40);
            AssertAbove(player, "Complete", bannerTop);
            AssertAbove(player, "AutoMatch", bannerTop);
            pointer.Tap(player, "Complete");
            Assert.True(player.RunUntil(() => C.Game.levelEntity is { isLevelCompleted: true }, 5), "Complete did not finish the level");

            Assert.True(player.RunUntil(() => player.FindActive("NextButton") != null, 20), "no Next button");
            // The level's end lets the banner go; a banner that stays or comes back in the meantime must leave Next free.
            ApplovinService.I.ShowBanner();
            Assert.True(player.RunUntil(() => ApplovinService.I.Sdk is { IsBannerVisible: true }, 5), "no banner under the Next button");
            player.Frames(30);
            bannerTop = player.camera.ScreenSize.Y - ApplovinService.I.VisibleBannerHeight * player.camera.PixelsPerCanvasUnit;
            AssertAbove(player, "NextButton", bannerTop);
            pointer.Tap(player, "NextButton");
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.MenuScreen) != null
                || (Player.IsPlaying() && !ReferenceEquals(C.Game.level.desc, level)), 20), "Next led nowhere");
        });
    }

    /// <summary>
    /// A box that ends exactly on the banner's top row passes; a missing or inactive object fails
    /// by name instead of with a null reference.
    /// </summary>
    private static void AssertAbove(Player player, string name, float bannerTop)
    {
        var obj = player.FindActive(name) ?? throw new Xunit.Sdk.XunitException("no active " + name);
        var box = player.ScreenBox(obj);
        Assert.True(box.Y + box.Height <= bannerTop, $"{name} reaches down to {box.Y + box.Height}, the banner starts at {bannerTop}");
    }
}
