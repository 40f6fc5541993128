using static PicturePuzzle.Desktop.Tests.PaletteShades;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// A data folder whose saves all fail (the disk is full): the game still starts, and its card toast
/// at the top says once that progress can't be saved, and why. A folder where a save puts its
/// temporary file fails nothing, and no toast shows.
/// </summary>
public sealed class FailedSavesAreToldOnce(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-nosave-")
{
    [Fact]
    public void TheToastCardSaysProgressCantBeSavedAtTheTopOfTheWindow()
    {
        var (shot, notice) = StartAndLook(new FullDisk());

        Assert.Equal("The disk is full. The game keeps trying.", notice);
        float k = Math.Min(shot.width / 1080f, shot.height / 1920f);
        int left = (int)(shot.width / 2 - NotificationToastView.Width / 2 * k), top = (int)(40 * k);
        int bottom = top + (int)(NotificationToastView.Height * k);
        var accent = Rgba.From(NotificationToastView.Accent);
        // The card, its upright accent bar at the left, and nothing of the bar spilling onto the card.
        Assert.True(shot[(int)(left + 40 * k), (top + bottom) / 2].IsNear(accent, 16), $"accent {shot[(int)(left + 40 * k), (top + bottom) / 2]}");
        Assert.True(shot[(int)(left + 60 * k), (top + bottom) / 2].IsNear(Card, 8), $"between bar and text {shot[(int)(left + 60 * k), (top + bottom) / 2]}");
        Assert.True(shot[shot.width / 2, bottom - (int)(20 * k)].IsNear(Card, 8), $"card {shot[shot.width / 2, bottom - (int)(20 * k)]}");
        var inked = 0;
        for (var y = top; y < (top + bottom) / 2; y++)
            for (var x = (int)(left + 80 * k); x < (int)(left + 600 * k); x++)
                if (shot[x, y].IsNear(Ink, 60)) inked++;
        Assert.True(inked > 100, $"only {inked} pixels of the title");
    }

    [Fact]
    public void AFolderAtTheSavesTemporaryPathShowsNoToastAndTheSaveGoesThrough()
    {
        Directory.CreateDirectory(Path.Combine(folder, ProgressService.SaveFileName + PicturePuzzle.Engine.AtomicFile.TempSuffix));
        var (shot, notice) = StartAndLook(null);

        Assert.Null(notice);
        Assert.Contains("{\"Key\":\"ss\",\"Value\":1}", File.ReadAllText(Path.Combine(folder, ProgressService.SaveFileName)));
        float k = Math.Min(shot.width / 1080f, shot.height / 1920f);
        int left = (int)(shot.width / 2 - NotificationToastView.Width / 2 * k), top = (int)(40 * k);
        var bar = shot[(int)(left + 40 * k), top + (int)(NotificationToastView.Height * k) / 2];
        Assert.False(bar.IsNear(Rgba.From(NotificationToastView.Accent), 16), $"a toast shows: {bar}");
    }

    /// <summary>Starts the game over the folder, with the disk given held for the whole run, and takes a screenshot once it is up.</summary>
    private (PngImage Shot, string? Notice) StartAndLook(FullDisk? disk)
    {
        using (disk)
            return window.Run(host =>
            {
                GameReset.All();
                using var game = GameApp.Start(host, folder);
                var frames = 0;
                while (!game.Controller.IsInitialized && frames++ < 1200) host.StepFrame(game, 1 / 60f);
                Assert.True(game.Controller.IsInitialized, "start-up did not finish: " + game.Controller.StartupFailure);
                for (var i = 0; i < 40; i++) host.StepFrame(game, 1 / 60f);
                return (window.Screenshot(host), C.Services.ProgressService.SaveFailureNotice);
            });
    }
}
