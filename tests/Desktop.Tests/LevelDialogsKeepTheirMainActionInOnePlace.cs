using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The level dialogs put their main action (Start, Continue) in one place, and the continue dialog's
/// ad-funded Skip stands clear of it: a habitual click where Start was continues the level, with no ad.
/// </summary>
public sealed class LevelDialogsKeepTheirMainActionInOnePlace(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-main-action-")
{
    [Fact]
    public void ContinueStandsWhereStartStandsAndAClickThereContinuesWithoutAnAd()
    {
        var (start, cont, skip, continued, ad, matched) = window.Run(host =>
        {
            // A first session places one piece of level 1, so its tile opens the continue dialog.
            var first = Player.InFirstLevel(host, folder);
            using (first.game) first.DragToItsPlace(first.RestingDeckPiece(0.8f));
            Player.ForgetTheRun();

            using var game = GameApp.Start(host, folder);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            var pointer = new XInput(player.Frames, () => game.Loop.Input.IsPointerDown);
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.MenuScreen) != null && C.Game.GetGroup(GameMatcher.LoadingScreen).Count == 0, 30), "no gallery");
            player.Frames(60);
            var tile = C.Game.GetGroup(GameMatcher.MenuItem).GetEntities().Single(t => t.scrollItem.index == 0);

            pointer.Tap(player.ScreenBox(tile.fromPool.gameObject).Center);
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.LevelContinueDialog) != null, 5), "the begun level opened no continue dialog");
            player.Frames(60);
            var cont = player.ScreenBox(player.FindActive("Continue")!);
            var skip = player.ScreenBox(player.FindActive("Skip")!);
            pointer.Tap(player, "Restart");
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.LevelPreviewDialog) != null, 5), "Restart opened no preview dialog");
            player.Frames(60);
            var start = player.ScreenBox(player.FindActive("Start")!);
            pointer.Tap(player, "Close");
            // Until it is gone, not only hiding: a closing dialog still covers the gallery.
            Assert.True(player.RunUntil(() => !C.Game.GetGroup(GameMatcher.Screen).GetEntities().Any(e => e.screen.screen == EScreenState.LevelPreviewDialog)
                && !MenuController.GetEntities().Any(e => e.isLocked), 5), "the preview dialog stayed");
            player.Frames(10);

            // Again from the tile, and a click where Start stood.
            pointer.Tap(player.ScreenBox(tile.fromPool.gameObject).Center);
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.LevelContinueDialog) != null, 5), "no continue dialog the second time");
            var button = player.FindActive("Continue")!.GetComponent<ButtonView>()!;
            Assert.True(player.RunUntil(() => !button.IsLocked(), 5), "the continue dialog stayed locked");
            player.Frames(30);
            pointer.Tap(start.Center);
            var ad = false;
            var continued = player.RunUntil(() =>
            {
                ad |= ApplovinService.I.IsShowing();
                return Player.IsPlaying();
            }, 30);
            var matched = continued && C.Game.level.desc.MenuNumber == 1 && C.Game.level.desc.GetMatchedCount() == 1;
            return (start, cont, skip, continued, ad, matched);
        });

        Assert.True(Math.Abs(start.Center.X - cont.Center.X) < 2 && Math.Abs(start.Center.Y - cont.Center.Y) < 2,
            $"Start stands at {start.Center}, Continue at {cont.Center}");
        Assert.True(skip.Y + skip.Height < start.Y || skip.Y > start.Y + start.Height, $"Skip {skip} overlaps where Start stands {start}");
        Assert.True(continued, "the click where Start stood did not continue the level");
        Assert.False(ad, "the click where Start stood started an ad");
        Assert.True(matched, "the level did not go on with its placed piece");
    }
}
