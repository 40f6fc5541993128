namespace PicturePuzzle.Desktop.Tests;

/// <summary>Developer mode from the desktop settings: the game screen's debug button, and auto-match playing the first level to its end.</summary>
public sealed class DeveloperAutoMatchFinishesALevel(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-dev-")
{
    [Fact]
    public void TheDebugDialogsAutoMatchCompletesTheFirstLevel()
    {
        window.Run(() =>
        {
            var host = window.host;
            Player.ForgetTheRun();
            var settings = new DesktopSettings { DeveloperMode = true };
            using var game = GameApp.Start(host, host.Input, folder, settings);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            var pointer = new XInput(player.Frames);
            Assert.True(player.RunUntil(Player.IsPlaying, 40), "the first level never started");
            // Until the loading screen is gone, not only fading: it covers the level while it fades.
            Assert.True(player.RunUntil(() => C.Game.GetGroup(GameMatcher.LoadingScreen).Count == 0, 10), "the loading screen stayed");
            player.Frames(30);

            pointer.Tap(player, "DebugButton");
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.DebugDialog) != null, 5), "no debug dialog");
            player.Frames(40);
            pointer.Tap(player, "AutoMatch");

            // Auto-match takes about 2 s a piece: coarser frames keep the run short.
            var frames = 0;
            while (C.Game.levelEntity is not { isLevelCompleted: true } && frames++ < 60 * 20 * 4)
            {
                host.StepFrame(game, 1 / 20f);
                if (frames % 8 == 0) Thread.Sleep(1);
            }
            Assert.True(C.Game.levelEntity is { isLevelCompleted: true }, "auto-match did not finish the level");
            Assert.True(C.Game.level.desc.IsCompleted);
        });
    }
}
