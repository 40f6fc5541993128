using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// With the banner strip under the deck the board stands raised above it: a piece carried with the
/// real X pointer onto the place its outline is drawn at matches, with the banner shown and after it
/// went again mid-level.
/// </summary>
public sealed class DropsMatchUnderTheBanner(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-banner-drop-")
{
    private static BannerSpaceView Space() =>
        ((Behaviour)LevelController.ScreenView!).GameObject.GetComponent<BannerSpaceView>()!;

    [Fact]
    public void APieceLetGoOnItsDrawnPlaceMatchesWithTheBannerShownAndAfterItWent()
    {
        var (raised, first, second, lowered) = window.Run(host =>
        {
            Player.ForgetTheRun();
            using var game = GameApp.Start(host, folder);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            Assert.True(player.RunUntil(() => game.Controller.IsInitialized, 20), "the game did not start");
            // Past the review prompt, and the banner from the first level on.
            C.Services.ProgressService.RequestedStoreCount = 1;
            C.Config.adsConfig.bannerStartLevel = 1;
            C.Config.adsConfig.interstitialSpotStartLevel = false;
            XInput.Focus();
            Assert.True(player.RunUntil(() => Player.IsPlaying() && !Player.IsLoading && Space().Raised > 0, 30), "no banner under the level");
            player.Frames(150);
            var raised = Space().Raised;
            var first = DropOnItsPlace(player);

            ApplovinService.I.HideBanner();
            Assert.True(player.RunUntil(() => Space().Raised == 0, 5), "the board did not come down when the banner went");
            player.Frames(10);
            return (raised, first, DropOnItsPlace(player), Space().Raised);
        });

        Assert.True(raised > 0);
        Assert.True(first, "a piece let go on its outline with the banner shown flew back");
        Assert.Equal(0, lowered);
        Assert.True(second, "a piece let go on its outline after the banner went flew back");
    }

    /// <summary>Carries a resting deck piece with real X events so it settles on its drawn place; true when it matched.</summary>
    private static bool DropOnItsPlace(Player player)
    {
        var deck = player.RestingDeckPiece(below: 0.6f);
        var board = player.BoardPieceOf(deck);
        var box = player.ScreenBox(deck.view.value.GameObject);
        var start = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        // The outline's middle as drawn, less the height the carried piece rides above the pointer.
        var placeBox = player.ScreenBox(board.view.value.GameObject);
        var target = placeBox.Center + new Vector2(0, C.Config.levelConfig.pieceYOffset * player.camera.PixelsPerWorldUnit);

        player.XLiftAndCarry(start, target);
        // The piece eases after the pointer: let it settle before the release.
        player.Settle(40);
        XInput.ButtonUp();
        player.Settle(5);
        var matched = deck.hasMatched;
        player.Frames(60);
        return matched;
    }

}
