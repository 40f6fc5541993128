using System.Numerics;
using PicturePuzzle.Engine;
using PicturePuzzle.Sdks;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// A full-window ad that closes itself as the player goes for its close: the real X press held on it,
/// or a click right where its close was, never reaches the level's buttons under it.
/// </summary>
public sealed class AdCloseStaysClearOfTheGame(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-ad-close-")
{
    [Fact]
    public void AnAdClosingItselfUnderThePlayersPressSpendsNoHint()
    {
        var (closeBox, hintBox, backBox, heldSpent, clickSpent) = window.Run(host =>
        {
            Player.ForgetTheRun();
            using var game = GameApp.Start(host, folder);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            Assert.True(player.RunUntil(() => Player.IsPlaying() && !Player.IsLoading, 30), "the first level never started");
            player.Frames(150);
            XInput.Focus();
            var screen = Player.Screen(EScreenState.GameScreen)!.instance.value;
            var hintBox = player.ScreenBox(screen.Find(GameScreenTemplate.HintButtonPath)!);
            var backBox = player.ScreenBox(screen.Find(GameScreenTemplate.BackButtonPath)!);
            var progress = C.Services.ProgressService;
            var used = progress.UsedHintsCount;

            // Held on the hint button's spot while the ad closes itself, released after it went.
            var overlay = ShowAd(player);
            var closeBox = player.ScreenBox(overlay.AdObject!.Find("AdOverlay/Card/Close") ?? overlay.AdObject!.Find("AdOverlay/Close")!);
            XInput.MoveTo(hintBox.Center.X, hintBox.Center.Y);
            player.Settle(2);
            XInput.ButtonDown();
            Assert.True(UntilWall(player, () => overlay.AdObject == null, 5), "the ad did not close itself");
            player.Settle(5);
            XInput.ButtonUp();
            player.Settle(20);
            var heldSpent = progress.UsedHintsCount - used;

            // Then a click where its close was, just after it went.
            ShowAd(player);
            Assert.True(UntilWall(player, () => overlay.AdObject == null, 5), "the second ad did not close itself");
            XInput.Click(closeBox.Center.X, closeBox.Center.Y);
            player.Settle(20);
            return (closeBox, hintBox, backBox, heldSpent, progress.UsedHintsCount - used - heldSpent);
        });

        Assert.Equal(0, heldSpent);
        Assert.Equal(0, clickSpent);
        Assert.False(closeBox.Overlaps(hintBox), $"the ad's close {closeBox} lies over the hint button {hintBox}");
        Assert.False(closeBox.Overlaps(backBox), $"the ad's close {closeBox} lies over the back button {backBox}");
    }

    /// <summary>An interstitial of the simulated network that ends in a second, once it is on screen.</summary>
    private static AdOverlay ShowAd(Player player)
    {
        var sdk = ApplovinService.I.Sdk!;
        var unit = sdk.Settings.Account.InterstitialUnit;
        sdk.Settings.Interstitial.ShowSec = 1;
        if (!sdk.IsInterstitialReady(unit)) sdk.LoadInterstitial(unit);
        Assert.True(player.RunUntil(() => sdk.IsInterstitialReady(unit), 10), "no interstitial loaded");
        sdk.ShowInterstitial(unit);
        var overlay = (AdOverlay)sdk.Presenter!;
        Assert.True(player.RunUntil(() => overlay.AdObject != null, 2), "no ad on screen");
        player.Frames(3);
        return overlay;
    }

    private static bool UntilWall(Player player, Func<bool> condition, float wallSeconds)
    {
        var end = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(15);
            player.Frames(1);
        }
        return condition();
    }

}
