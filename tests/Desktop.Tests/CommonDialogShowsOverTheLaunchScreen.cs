using static PicturePuzzle.Desktop.Tests.PaletteShades;
namespace PicturePuzzle.Desktop.Tests;

public sealed class CommonDialogShowsOverTheLaunchScreen(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-dialog-")
{
    // One process may run several games; each starts from what a new launch has, and leaves that behind.
    private static void ForgetTheRun() => GameReset.All();

    [Fact]
    public void TheNoAdDialogDrawsACardWithItsGreenButtonOverADimmedScreen()
    {
        var shot = window.Run(host =>
        {
            ForgetTheRun();
            using var game = GameApp.Start(host, folder);
            var frames = 0;
            while (!game.Controller.IsInitialized && frames++ < 1200) host.StepFrame(game, 1 / 60f);
            Assert.True(game.Controller.IsInitialized, "start-up did not finish: " + game.Controller.StartupFailure + " waits " + string.Join(",", game.Controller.TimedOutWaits));
            var dialog = CommonDialogCommands.ShowNoAdDialog("hint");
            for (var i = 0; i < 90; i++) host.StepFrame(game, 1 / 60f);
            Assert.True(dialog.isShowScreen, "the dialog never showed");
            return window.Screenshot(host);
        });

        int cx = shot.width / 2;
        // A little above the card's lower edge, which stands in the lower part of the window.
        var cy = shot.height / 2 - (int)((CommonDialogTemplate.PanelBottom + 100) * shot.height / PicturePuzzle.Engine.Units.CanvasHeight);
        // The veil darkens the paper around the card.
        var corner = shot[4, 4];
        Assert.False(corner.IsNear(Paper, 20), $"corner {corner} is not dimmed");
        // The card: its colour left of the centred texts, and its edges inside the window.
        Assert.True(shot[cx - 200, cy].IsNear(Card, 12), $"card pixel {shot[cx - 200, cy]}");
        var top = cy;
        while (top > 0 && shot[cx - 200, top - 1].IsNear(Card, 12)) top--;
        var bottom = cy;
        while (bottom < shot.height - 1 && shot[cx - 200, bottom + 1].IsNear(Card, 12)) bottom++;
        Assert.InRange(bottom - top, 200, 500);

        Assert.True(bottom < shot.height - 20, $"the card reaches down to {bottom}");
        // One green pill in the lower part of the card, centred.
        int count = 0, minX = int.MaxValue, maxX = -1;
        for (var y = (top + bottom) / 2; y < bottom; y++)
            for (var x = 0; x < shot.width; x++)
            {
                if (!shot[x, y].IsNear(Green, 16)) continue;
                count++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
            }
        Assert.True(count > 4000, $"green button pixels: {count}");
        Assert.InRange(maxX - minX, 200, 260);
        Assert.InRange((minX + maxX) / 2.0, cx - 4, cx + 4);
    }
}
