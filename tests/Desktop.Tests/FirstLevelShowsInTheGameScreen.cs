/*
 * Starts the game from reset state, steps it frame by frame through loading into the first level,
 * and judges one screenshot of the result. The lambda given to window.Run does the work that needs
 * the live host and returns the picture; sawLoading and texts are filled inside it and asserted
 * after it returns. IsPlaying ends the stepping loop, and the reset has to come before
 * GameApp.Start.
 */
using static PicturePuzzle.Desktop.Tests.PaletteShades;
namespace PicturePuzzle.Desktop.Tests;

public sealed class FirstLevelShowsInTheGameScreen(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-level-")
{
    private static readonly Rgba Strip = Rgba.From(Palette.Track);

    private static void ForgetTheRun() => GameReset.All();

    [Fact]
    public void AFirstSessionGoesThroughTheLoadingScreenIntoThePictureWithItsDeck()
    {
        var sawLoading = false;
        var texts = new HashSet<string>();
        var shot = window.Run(host =>
        {
            ForgetTheRun();
            using var game = GameApp.Start(host, folder);
            var frames = 0;
            // At 1/60 second a step, 1800 frames are 30 seconds of game time; past that the
            // assertion below fails instead of the loop running on.
            while (!IsPlaying() && frames++ < 1800)
            {
                host.StepFrame(game, 1 / 60f);
                sawLoading |= C.Game.hasServices && C.Services.ScreenService.IsLoadingShowing();
                if (C.Game.hasServices && C.Services.ScreenService.GetLoadingScreen() is { hasInstance: true } loading
                    && loading.instance.value.GetComponent<LoadingFastView>() is { ProgressText: { } text })
                    texts.Add(text.Text);
                if (frames % 4 == 0) Thread.Sleep(1);
            }
            Assert.True(IsPlaying(), "the first level never started");
            // Until the loading screen has faded and the deck has slid in.
            for (var i = 0; i < 150; i++) host.StepFrame(game, 1 / 60f);
            Assert.False(C.Services.ScreenService.IsLoadingShowing(), "the loading screen stayed");
            return window.Screenshot(host);
        });
        Assert.True(sawLoading, "the level did not come through the loading screen");
        // The first level is packed with the game: its read still moves the loading screen off 0.
        Assert.True(texts.Any(t => t.StartsWith("Loading ", StringComparison.Ordinal) && t != "Loading 0%"),
            "the loading screen stood at: " + string.Join(", ", texts));

        // The deck strip: 375 of 1920 canvas units at the bottom, its own colour at the ends, pieces between.
        var deckTop = shot.height - (int)(shot.height * GameScreenTemplate.DeckHeight / 1920f);
        Assert.True(shot[3, shot.height - 4].IsNear(Strip, 6), $"deck corner {shot[3, shot.height - 4]}");
        var pieceColours = 0;
        // Each column but only every fourth row is read, so 400 counts samples rather than whole
        // pixels. The 10-pixel margins keep the strip's edges out of the count.
        for (var x = 0; x < shot.width; x++)
            for (var y = deckTop + 10; y < shot.height - 10; y += 4)
                if (!shot[x, y].IsNear(Strip, 8)) pieceColours++;
        Assert.True(pieceColours > 400, $"piece pixels in the deck: {pieceColours}");

        // The picture's background fills the board above it: neither paper nor card between the buttons.
        var board = 0;
        var samples = 0;
        // One sample per 8 by 8 pixels, judged as a share, so the limit does not depend on the
        // window's size.
        for (var y = 140; y < deckTop - 20; y += 8)
            for (var x = 10; x < shot.width - 10; x += 8)
            {
                samples++;
                var p = shot[x, y];
                if (!p.IsNear(Paper, 6) && !p.IsNear(Card, 6)) board++;
            }
        Assert.True(board > samples * 0.75, $"picture pixels: {board} of {samples}");
    }

    /// <summary>
    /// The tests run left to right and stop at the first false one, so nothing is read from the
    /// game before its services exist.
    /// </summary>
    private static bool IsPlaying() =>
        C.Game.hasServices && C.Game.levelEntity is { isSectionCompleted: true }
        && C.Game.GetGroup(GameMatcher.DeckPiece).Count > 0 && LevelController.I is { IsCurrent: true };
}
