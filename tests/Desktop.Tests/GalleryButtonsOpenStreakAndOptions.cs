using static PicturePuzzle.Desktop.Tests.PaletteShades;
namespace PicturePuzzle.Desktop.Tests;

/// <summary>The gallery header's buttons, pressed with the real X pointer: each screen opens over the gallery and closes again.</summary>
public sealed class GalleryButtonsOpenStreakAndOptions(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-header-")
{
    [Fact]
    public void OptionsStreakAndExclusiveLevelsOpenFromTheirButtonsAndCloseWithTheirCrosses()
    {
        var (options, streak, exclusive) = window.Run(host =>
        {
            // The first session goes into level 1; the gallery is the second session's home.
            Player.ForgetTheRun();
            using (var first = GameApp.Start(host, folder))
            {
                var f = 0;
                while (!first.Controller.IsInitialized && f++ < 1200) host.StepFrame(first, 1 / 60f);
            }
            Player.ForgetTheRun();

            using var game = GameApp.Start(host, folder);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            var pointer = new XInput(player.Frames);
            // Until the loading screen is gone, not only fading: it covers the gallery while it fades.
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.MenuScreen) != null && C.Game.GetGroup(GameMatcher.LoadingScreen).Count == 0, 30), "no gallery");
            player.Frames(30);

            var optionsShot = OpenAndClose(player, pointer, "OptionsButton", EScreenState.OptionsScreen);
            var streakShot = OpenAndClose(player, pointer, "StreakButton", EScreenState.StreakScreen);
            var exclusiveShot = OpenAndClose(player, pointer, "ExclusiveLevelsButton", EScreenState.StreakDialog);
            return (optionsShot, streakShot, exclusiveShot);
        });

        // The card's face beside its rows, and the veil dimming the gallery around it.
        foreach (var shot in new[] { options, streak, exclusive })
        {
            Assert.True(shot[50, shot.height / 2].IsNear(Card, 12), $"card pixel {shot[50, shot.height / 2]}");
            Assert.False(shot[10, shot.height / 2].IsNear(Card, 20), $"veil pixel {shot[10, shot.height / 2]}");
        }
        // The streak screen's header carries its tier's colour, not the card's.
        Assert.False(streak[streak.width / 2 - 180, (int)(streak.height * 0.28)].IsNear(Card, 12));
    }

    private PngImage OpenAndClose(Player player, XInput pointer, string button, EScreenState state)
    {
        pointer.Tap(player, button);
        var box = player.ScreenBox(player.FindActive(button)!);
        Assert.True(player.RunUntil(() => Player.Screen(state) != null, 5), $"{button} at {box.X},{box.Y} {box.Width}x{box.Height} opened nothing");
        player.Frames(60);
        var shot = window.Screenshot(player.host);
        pointer.Tap(player, "Close");
        // Until it is gone, not only hiding: a closing screen still covers the gallery.
        Assert.True(player.RunUntil(() => !C.Game.GetGroup(GameMatcher.Screen).GetEntities().Any(e => e.screen.screen == state), 5), state + " did not close");
        player.Frames(10);
        Assert.False(MenuController.GetEntities().Any(e => e.isLocked), "the gallery stayed locked");
        return shot;
    }
}
