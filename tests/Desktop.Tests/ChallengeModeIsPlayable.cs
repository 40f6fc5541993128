/*
 * Plays challenges in the real window against a local content server and checks their countdown,
 * dialogs, cross and win panel. Each test seeds the folder for one challenge, starts the server,
 * then starts the game inside window.Run and opens the challenge from the tab. Game state, screen
 * boxes and screenshots are collected there, and most pixel checks follow once the run is over.
 * The server is declared outside the run, so it outlives the game that downloads from it.
 */
using static PicturePuzzle.Desktop.Tests.PaletteShades;
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The challenge mode in the real window with real X pointer events: the tab opens from the
/// gallery, a time challenge starts from its play button, its countdown is drawn and it ends on
/// the keep-playing dialog, whose give-up line leads to the failed dialog; a wrong drop in a lives challenge shows the cross and costs a life.
/// </summary>
public sealed class ChallengeModeIsPlayable(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-challenge-", accepted: false)
{
    /// <summary>A new run of the game on the seeded folder, after the previous run's state is forgotten.</summary>
    private GameApp StartGame(DesktopHost host, DesktopSettings settings)
    {
        // Services, config and game state are reached through statics that outlive a run, so the
        // reset has to come before Start; after it, it would hit the new run.
        GameReset.All();
        return GameApp.Start(host, host.Input, folder, settings);
    }

    [Fact]
    public async Task ATimeChallengeFromTheTabDrawsItsCountdownAndEndsOnTheKeepPlayingDialog()
    {
        // The second argument picks the challenge: 0 is the timed one, 1 the one with lives.
        ChallengeSeed.Write(folder, 0);
        await using var server = await ChallengeSeed.Server();
        var settings = ChallengeSeed.SettingsFor(server);

        var (countdown, timeBox, shot, titleText, reviveBox, wayBack) = window.Run(host =>
        {
            using var game = StartGame(host, settings);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            // The config has to be loaded before its time limit can be replaced, and the
            // replacement has to be in place before the challenge starts and takes its limit.
            Assert.True(player.RunUntil(() => C.Game.hasServices && C.Game.challengeMetaEntity != null, 20), "no challenge meta");
            // A short limit keeps the suite short.
            ShortenTime("lvl_reg_00021", 4);
            ChallengeSeed.StartFromTheTab(player);

            var screen = Player.Screen(EScreenState.GameScreen)!.instance.value;
            var time = screen.Find(ChallengeHudTemplate.TimePath)!;
            var label = time.Find("Text")!.GetComponent<Label>()!;
            // The result is not checked here: if 00:03 never shows, the text read next carries
            // what was there into the final assertion.
            player.RunUntil(() => label.Text == "00:03", 3);
            var shownCountdown = label.Text;
            var box = player.ScreenBox(time.Find("Text")!);
            var countdownShot = window.Screenshot(host);
            // The label's text can be right without being drawn, so ink pixels are counted in its
            // box as well.
            var inkPixels = Count(countdownShot, box, Ink, 40);

            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.ChallengeKeepPlayingDialog) != null, 8), "no keep-playing dialog");
            // Lets the dialog come to rest, so that the button's box and the screenshot taken
            // after it agree.
            player.Frames(60);
            var dialog = Player.Screen(EScreenState.ChallengeKeepPlayingDialog)!.instance.value;
            var title = dialog.Find("Panel/Title")!.GetComponent<Label>()!.Text;
            var revive = player.ScreenBox(dialog.Find(ChallengeDialogTemplates.ReviveButtonPath)!);
            var keepPlayingShot = window.Screenshot(host);

            // The quiet line under the revive button gives up, as the close button does.
            ChallengeSeed.Click(player, dialog.Find(ChallengeDialogTemplates.GiveUpPath)!, true);
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.ChallengeFailedDialog) != null, 5), "giving up opened no failed dialog");
            // The first dialog must be gone, not just covered by the failed one.
            Assert.Null(Player.Screen(EScreenState.ChallengeKeepPlayingDialog));
            var failed = Player.Screen(EScreenState.ChallengeFailedDialog)!.instance.value;
            var way = failed.Find(ChallengeDialogTemplates.HomeButtonPath + "/Label")!.GetComponent<Label>()!.Text;
            return ((shownCountdown, inkPixels), box, keepPlayingShot, title, revive, way);
        });

        Assert.Equal("00:03", countdown.shownCountdown);
        Assert.True(countdown.inkPixels > 30, $"the countdown at {timeBox} shows {countdown.inkPixels} ink pixels");
        Assert.Equal(ChallengeKeepPlayingDialogView.TimeTitle, titleText);
        // Inner keeps 42 percent of the box and a quarter of the whole must be green, so about
        // three fifths of the sampled part. A 300 by 100 button has 12600 sampled pixels and needs
        // more than 7500, which leaves room for its label.
        Assert.True(Count(shot, Inner(reviveBox), Green, 20) > reviveBox.Width * reviveBox.Height / 4, "the revive button is not drawn green");
        // Its button leads back to the challenge tab, and says so.
        Assert.Equal("Challenges", wayBack);
    }

    [Fact]
    public async Task ALivesChallengeShowsTheCrossWhereAPieceIsLetGoWrongly()
    {
        ChallengeSeed.Write(folder, 1);
        await using var server = await ChallengeSeed.Server();
        var settings = ChallengeSeed.SettingsFor(server);

        var (lives, dropAt, shot) = window.Run(host =>
        {
            using var game = StartGame(host, settings);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            XInput.Focus();
            ChallengeSeed.StartFromTheTab(player);
            Assert.True(C.Game.challengeCore.lives > 0);
            var before = C.Game.challengeCore.lives;

            var deck = player.RestingDeckPiece(below: 0.75f);
            var box = player.ScreenBox(deck.view.value.GameObject);
            var start = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
            // Up over the picture, well away from the piece's own place, and let go there.
            var place = player.PlaceOnScreen(player.BoardPieceOf(deck));
            // Aims at the side opposite the piece's own place: one that belongs in the left half
            // is dropped 90 pixels from the right edge, any other 90 pixels from the left, so the
            // drop cannot count as a match.
            var target = new Vector2(place.X < WindowFixture.Width / 2f ? WindowFixture.Width - 90 : 90, 300);
            // Paced in wall time: unthrottled frames would run ahead of the X events.
            player.XLiftAndCarry(start, target);
            player.Settle(5);
            // Read while the button is still down, as the release may change it; it serves the
            // failure message, where it tells a wrong drop from a piece that was never picked up.
            var lifted = deck.isOutOfScrollItem;
            XInput.ButtonUp();
            // Waits until the mark is nearly opaque, since a half-faded cross would fall short in
            // the count of red pixels. The outcome is asserted after the screenshot, with the
            // lives and link state in the message.
            var crossShown = player.RunUntil(() => player.FindActive("Mark") is { } m && m.GetComponent<CanvasGroup>() is { Alpha: > 0.9f }, 2);
            var cross = player.FindActive("Mark");
            var at = cross != null ? player.ScreenBox(cross) : default;
            var png = window.Screenshot(host);
            Assert.True(crossShown, $"no cross after the wrong drop; lives {before} -> {C.Game.challengeCore.lives}, cross linked {player.FindActive("Cross")?.GetComponent<CrossView>()?.Entity != null}, lifted {lifted}");
            return ((before, C.Game.challengeCore.lives), at, png);
        });

        // Item2 is the count after the drop: exactly one life goes, so a drop that is charged
        // twice fails too.
        Assert.Equal(lives.before - 1, lives.Item2);
        Assert.True(Count(shot, dropAt, Red, 30) > 40, $"the cross at {dropAt} shows too few red pixels");
    }

    /// <summary>
    /// The flag says whether the time line stands on the win panel: shown for the timed challenge,
    /// hidden for the one with lives. Both layouts must keep their texts centred.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public async Task TheWinPanelCentresItsTextsAndStandsClearOfTheBottomEdge(int challenge, bool timeShown)
    {
        ChallengeSeed.Write(folder, challenge);
        await using var server = await ChallengeSeed.Server();
        var settings = ChallengeSeed.SettingsFor(server);

        var (shot, panel, next, timeLine) = window.Run(host =>
        {
            using var game = StartGame(host, settings);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            XInput.Focus();
            ChallengeSeed.StartFromTheTab(player);
            // Ends the level directly, with no piece placed, because the test is about the panel
            // that follows.
            LevelController.I!.OnFinal();
            Assert.True(player.RunUntil(() => C.Game.challengeMetaEntity!.challengeState.state == EChallengeStates.WinContinue, 15), "no win");
            player.Frames(90);
            var screen = Player.Screen(EScreenState.GameScreen)!.instance.value;
            return (window.Screenshot(host), player.ScreenBox(screen.Find(ChallengeHudTemplate.WinPanelPath + "/Panel")!),
                player.ScreenBox(screen.Find(ChallengeHudTemplate.WinNextPath)!), screen.Find(ChallengeHudTemplate.WinTimePath)!.ActiveSelf);
        });

        Assert.Equal(timeShown, timeLine);
        // The texts' ink stands in the middle of the room between the card's top and the next button.
        int top = int.MaxValue, bottom = -1;
        // Finds the first and last row with ink between the card's top and the next button,
        // leaving out strips at the sides. Without any ink top stays at int.MaxValue and bottom at
        // -1, which the assertion below turns into a clear failure.
        for (var y = (int)panel.Y + 4; y < (int)next.Y - 4; y++)
            for (var x = (int)panel.X + 20; x < (int)(panel.X + panel.Width - 140); x++)
                if (shot[x, y].IsNear(Ink, 50))
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
        Assert.True(bottom > top, "no text on the win panel");
        // WinTextsTop is measured on a panel 960 wide and is scaled to the real one. With a panel
        // 480 wide at y 600, a texts' top of 100 and the button at 850, the middle is (650 + 850)
        // / 2 = 750, and the ink's middle may lie from 738 to 762.
        var room = (panel.Y + ChallengeHudTemplate.WinTextsTop * panel.Width / 960 + next.Y) / 2;
        Assert.InRange((top + bottom) / 2f, room - 12, room + 12);
        // The card and its shadow end above the window's bottom edge.
        Assert.InRange(WindowFixture.Height - (panel.Y + panel.Height), 20, 40);
        // The card's box ends at least 20 pixels above the edge, so card colour 6 rows above it
        // would mean that more is drawn than the box says.
        Assert.False(shot[(int)panel.Center.X, WindowFixture.Height - 6].IsNear(Card, 10), "the card reaches the bottom edge");
    }

    /// <summary>
    /// Replaces the level's entry in the live config with a copy that has the given time limit. The
    /// other settings are passed on by position, except the two literal zeros, so a new constructor
    /// parameter has to be carried over here as well.
    /// </summary>
    private static void ShortenTime(string levelId, int seconds)
    {
        var list = C.Config.challengeConfig.levelsSettings;
        // An unknown level id gives -1, and the indexing on the next line then throws, so a wrong
        // id cannot pass unnoticed.
        var i = list.FindIndex(p => p.Key == levelId);
        var old = list[i].Value;
        list[i] = new(levelId, new ChallengeInfo(old.Index, levelId, seconds, old.LinesToShow, old.PiecesInDeck, old.PrematchedPieces, old.IsMarkedAsHard,
            old.XRayLines, old.HiddenLines, old.HardLines, old.MediumLines, old.EasyLines, old.DifficultyMix, old.IsWaitForSection, 0,
            old.IsAutoSticking, 0));
    }

    /// <summary>
    /// Trims 15 percent from the left and right and 20 percent from the top and bottom, which keeps
    /// a button's corners and edges out of a colour count.
    /// </summary>
    private static Rect Inner(Rect r) => new(r.X + r.Width * 0.15f, r.Y + r.Height * 0.2f, r.Width * 0.7f, r.Height * 0.6f);

    /// <summary>
    /// Counts the box's pixels within the tolerance of the colour. The box is clipped to the shot,
    /// so one that hangs over an edge is read in part: x -5 with a width of 20 covers columns 0 to
    /// 14. An empty box gives 0.
    /// </summary>
    private static int Count(PngImage shot, Rect box, Rgba colour, int tolerance)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)box.Y); y < Math.Min(shot.height, (int)(box.Y + box.Height)); y++)
            for (var x = Math.Max(0, (int)box.X); x < Math.Min(shot.width, (int)(box.X + box.Width)); x++)
                if (shot[x, y].IsNear(colour, tolerance)) n++;
        return n;
    }

}
