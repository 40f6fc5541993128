/*
 * Starts the game with the banner allowed from the first level, waits until the banner is visible
 * and the game screen has raised its deck for it, then judges the layout from one screenshot. Rows
 * computed from the banner's and the deck's heights are sampled for the banner's colour, the
 * deck's strip and its pieces, and last for deck colour where the banner should cover it.
 */
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

public sealed class BannerStandsUnderTheDeck(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-banner-")
{
    /// <summary>
    /// Both colours come from the game itself, so a restyled palette carries over; they must stay
    /// further apart than the tolerances below for deck and banner to be told apart.
    /// </summary>
    private static readonly Rgba Strip = Rgba.From(Palette.Track);
    private static readonly Rgba Banner = Rgba.From(ApplovinService.BannerBackground);

    [Fact]
    public void ALevelPastTheReviewGateShowsTheBannerStripWithTheDeckAboveIt()
    {
        var (shot, stripPx) = window.Run(host =>
        {
            Player.ForgetTheRun();
            using var game = GameApp.Start(host, folder);
            var frames = 0;
            while (!game.Controller.IsInitialized && frames++ < 1200) host.StepFrame(game, 1 / 60f);
            Assert.True(game.Controller.IsInitialized, "the game did not start");
            // Past the review prompt, and the banner from the first level on.
            C.Services.ProgressService.RequestedStoreCount = 1;
            C.Config.adsConfig.bannerStartLevel = 1;
            C.Config.adsConfig.interstitialSpotStartLevel = false;

            var ready = false;
            for (frames = 0; frames < 1800 && !ready; frames++)
            {
                host.StepFrame(game, 1 / 60f);
                // A visible banner alone is not enough: the deck is raised by a separate view, and
                // a shot taken before that would show it in its old place.
                ready = Player.IsPlaying() && ApplovinService.I.Sdk is { IsBannerVisible: true }
                    && ((Behaviour)LevelController.ScreenView!).GameObject.GetComponent<BannerSpaceView>()!.Raised > 0;
                if (frames % 4 == 0) Thread.Sleep(1);
            }
            Assert.True(ready, "no banner under the level");
            // Until the loading screen has faded and the deck has slid in.
            for (var i = 0; i < 150; i++) host.StepFrame(game, 1 / 60f);
            var px = ApplovinService.I.VisibleBannerHeight * game.Loop.Camera.PixelsPerCanvasUnit;
            return (window.Screenshot(host), px);
        });

        // Rows count down from the top, and the deck's height is given for a canvas 1920 high.
        // With a 960 pixel shot, a 75 pixel banner and a deck height of 300, the banner starts at
        // 885 and the deck at 735.
        var bannerTop = shot.height - (int)stripPx;
        var deckTop = bannerTop - (int)(shot.height * GameScreenTemplate.DeckHeight / 1920f);
        // The banner's own colour along the bottom, beside its label.
        for (var y = bannerTop + 6; y < shot.height - 2; y += 6)
            Assert.True(shot[3, y].IsNear(Banner, 6), $"banner at y {y}: {shot[3, y]}");
        // The deck's strip right above the banner, and the deck's pieces between its ends.
        Assert.True(shot[3, bannerTop - 8].IsNear(Strip, 6), $"deck above the banner {shot[3, bannerTop - 8]}");
        Assert.True(shot[3, deckTop + 20].IsNear(Strip, 6), $"deck top {shot[3, deckTop + 20]}");
        var pieceColours = 0;
        // Samples one row in four, so 400 hits stand for some 1600 pixels of pieces; the margins
        // keep the deck's edges out of the count.
        for (var x = 0; x < shot.width; x++)
            for (var y = deckTop + 14; y < bannerTop - 10; y += 4)
                if (!shot[x, y].IsNear(Strip, 8)) pieceColours++;
        Assert.True(pieceColours > 400, $"piece pixels in the raised deck: {pieceColours}");
        // Nothing of the deck under the banner.
        var underBanner = 0;
        for (var x = 0; x < shot.width; x += 2)
            if (shot[x, shot.height - 6].IsNear(Strip, 4)) underBanner++;
        Assert.True(underBanner == 0, $"deck pixels under the banner: {underBanner}");
    }
}
