using static PicturePuzzle.Desktop.Tests.PaletteShades;
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// Clicks with the real X pointer on controls that answer with a message: the locked difficulty
/// tabs and snap toggle of the level preview, and the player id of the options screen; and the
/// challenge lock's progress bar drawn with round ends.
/// </summary>
public sealed class LockedControlsAndCopyAnswerClicks(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-locked-")
{
    /// <summary>A later session of a player who passed the given gallery levels, in the gallery once the loading screen is gone.</summary>
    private Player InGallery(DesktopHost host, int passed, bool developerMode = false)
    {
        var version = (int)new ScriptableGameConfig().adsConfig.privacyVersion;
        File.WriteAllText(Path.Combine(folder, ProgressService.SaveFileName),
            "{\"StringData\":[],\"IntData\":[{\"Key\":\"prv_v\",\"Value\":" + version + "},{\"Key\":\"ss\",\"Value\":1}],\"FloatData\":[],"
            + "\"BoolData\":[{\"Key\":\"prv_acc\",\"Value\":true}]}");
        if (passed > 0)
        {
            // The first gallery levels in the menu's own order, passed and saved by a run of the game.
            Player.ForgetTheRun();
            using var first = GameApp.Start(host, host.Input, folder);
            var f = 0;
            while (!first.Controller.IsInitialized && f++ < 1200) host.StepFrame(first, 1 / 60f);
            var progress = C.Services.ProgressService;
            foreach (var d in progress.LevelDescs.Take(passed))
            {
                d.UpdateLevelsStates(false, true);
                d.SaveLevel();
            }
            progress.Save();
        }
        Player.ForgetTheRun();
        var game = GameApp.Start(host, host.Input, folder, new DesktopSettings { DeveloperMode = developerMode });
        var player = new Player(host, game, new ScriptedInput(host.Input));
        Assert.True(player.RunUntil(() => Player.Screen(EScreenState.MenuScreen) != null
            && C.Game.GetGroup(GameMatcher.LoadingScreen).Count == 0, 30), "no gallery");
        player.Frames(60);
        return player;
    }

    private static XInput X(Player player) =>
        new(player.Frames, () => player.host.Input.IsPointerDown(PointerButton.Left));

    [Fact]
    public void ClicksOnTheLockedTabsAndToggleShowEachItsOwnLevel()
    {
        var shots = window.Run(host =>
        {
            var player = InGallery(host, 0);
            using var _ = player.game;
            var x = X(player);
            var tile = C.Game.GetGroup(GameMatcher.MenuItem).GetEntities().Single(t => t.scrollItem.index == 0);
            var box = player.ScreenBox(tile.fromPool.gameObject);
            x.Tap(box.Center);
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.LevelPreviewDialog) != null, 5), "no preview dialog");
            player.Frames(60);
            var dialog = Player.Screen(EScreenState.LevelPreviewDialog)!.instance.value;

            var found = new List<(string text, PngImage shot, Rect box, bool othersOff)>();
            foreach (var (target, popup) in new[] { ("Tab1", "LockedMedium"), ("Tab2", "LockedHard"), ("Autosticking", "LockedAutosticking") })
            {
                x.Tap(player, target);
                player.Frames(20);
                var shown = dialog.Find("Panel/Messages/" + popup)!;
                var othersOff = dialog.Find("Panel/Messages")!.Transform.Children.Count(c => c.GameObject.ActiveSelf) == 1;
                found.Add((shown.GetComponent<LockedMessageView>()!._messageText!.Text, window.Screenshot(host), player.ScreenBox(shown), shown.ActiveSelf && othersOff));
            }
            Assert.Equal(0, C.Services.ProgressService.Entities.DifficultyTabEnt.tab.selectedIndex);
            return found;
        });

        Assert.Equal(["Medium unlocks at level 5", "Hard unlocks at level 10", "Autosticking pieces unlocks at level 12"], shots.Select(s => s.text));
        foreach (var (text, shot, box, alone) in shots)
        {
            Assert.True(alone, text + ": not the only message shown");
            // A dark pill with light letters, drawn over the card.
            var dark = Count(shot, box, Ink, 30);
            Assert.True(dark > box.Width * box.Height / 3, $"{text}: {dark} dark pixels in {box}");
            Assert.True(Count(shot, box, Card, 40) > 20, $"{text}: no letters");
        }
    }

    // The developer's card is taller: its player-id line stands where the toast stood near the bottom.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CopyingThePlayerIdShowsACopiedToast(bool developerMode)
    {
        var (copied, toast, shot, line) = window.Run(host =>
        {
            var player = InGallery(host, 0, developerMode);
            using var _ = player.game;
            var x = X(player);
            x.Tap(player, "OptionsButton");
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.OptionsScreen) != null, 5), "no options screen");
            player.Frames(60);
            Assert.False(player.game.Loop.Toast.IsShowing);
            x.Tap(player, "PlayerId");
            player.Frames(10);
            var shown = (player.game.Loop.Clipboard.Text, player.game.Loop.Toast.Message, window.Screenshot(host), player.ScreenBox(player.FindActive("PlayerId")!));
            // The same screen once the toast has gone, and the message in each font on black, at the toast's size.
            player.Frames((int)(Toast.Duration * 60) + 10);
            Assert.False(player.game.Loop.Toast.IsShowing);
            gone = window.Screenshot(host);
            var textSize = 40 * player.camera.PixelsPerCanvasUnit;
            var gameFont = player.game.Loop.Resources.Load<IFont>(Ui.FontPath)!;
            Assert.NotSame(host.Renderer.DefaultFont, gameFont);
            host.StepFrame(Color.Black, r => r.DrawText(gameFont, "Copied", new Vector2(100, 100), textSize, 1, Color.White));
            inGameFont = window.Screenshot(host);
            host.StepFrame(Color.Black, r => r.DrawText(r.DefaultFont, "Copied", new Vector2(100, 100), textSize, 1, Color.White));
            inBuiltIn = window.Screenshot(host);
            return shown;
        });

        Assert.StartsWith("Player ID: ", copied);
        Assert.Equal("Copied", toast);
        // The toast's box: what the toast changed on the screen.
        int boxLeft = shot.width, boxTop = shot.height, boxRight = -1, boxBottom = -1;
        for (var y = 0; y < shot.height; y++)
            for (var x = 0; x < shot.width; x++)
                if (Math.Abs(shot[x, y].r - gone![x, y].r) > 30)
                    (boxLeft, boxTop, boxRight, boxBottom) = (Math.Min(boxLeft, x), Math.Min(boxTop, y), Math.Max(boxRight, x), Math.Max(boxBottom, y));
        var box = new Rect(boxLeft, boxTop, boxRight - boxLeft + 1, boxBottom - boxTop + 1);
        var dark = 0;
        for (var y = boxTop; y <= boxBottom; y++)
            for (var x = boxLeft; x <= boxRight; x++)
                if (shot[x, y].r < 100) dark++;
        Assert.True(dark > box.Width * box.Height / 2, $"no dark toast drawn in {box}");
        // It stands clear of the line it confirms, just above it.
        Assert.False(box.Overlaps(line), $"the toast {box} covers the player-id line {line}");
        Assert.InRange(line.Y - (box.Y + box.Height), 0, 30);

        // The toast's letters: light pixels the toast brought, set against the same word in either font.
        var letters = LightPixels(shot, (x, y) => x > boxLeft + 2 && x < boxRight - 2 && y > boxTop + 2 && y < boxBottom - 2);
        var game = LightPixels(inGameFont!, (_, _) => true);
        var builtIn = LightPixels(inBuiltIn!, (_, _) => true);
        Assert.True(letters.Count > 60, $"only {letters.Count} letter pixels in the toast");
        var likeGame = Likeness(letters, game);
        var likeBuiltIn = Likeness(letters, builtIn);
        Assert.True(likeGame > 0.9 && likeGame > likeBuiltIn + 0.15,
            $"the toast's letters match the game's font by {likeGame:F2} and the built-in one by {likeBuiltIn:F2}");
    }

    private PngImage? gone, inGameFont, inBuiltIn;

    // Light pixels where the predicate holds, moved so their bounding box starts at the origin.
    private static HashSet<(int x, int y)> LightPixels(PngImage shot, Func<int, int, bool> where)
    {
        var found = new List<(int x, int y)>();
        for (var y = 0; y < shot.height; y++)
            for (var x = 0; x < shot.width; x++)
                if (shot[x, y].r > 150 && where(x, y)) found.Add((x, y));
        if (found.Count == 0) return [];
        int left = found.Min(p => p.x), top = found.Min(p => p.y);
        return found.Select(p => (p.x - left, p.y - top)).ToHashSet();
    }

    // Share of the pixels of each set with a pixel of the other within one pixel, the lower of the two.
    private static double Likeness(HashSet<(int x, int y)> a, HashSet<(int x, int y)> b)
    {
        static double Covered(HashSet<(int x, int y)> from, HashSet<(int x, int y)> to) =>
            from.Count == 0 ? 0 : from.Count(p =>
            {
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                        if (to.Contains((p.x + dx, p.y + dy))) return true;
                return false;
            }) / (double)from.Count;
        return Math.Min(Covered(a, b), Covered(b, a));
    }

    [Fact]
    public void TheChallengeLocksBarDrawsRoundEndsAtAPartialFill()
    {
        var (shot, bar, fill) = window.Run(host =>
        {
            var player = InGallery(host, 3);
            using var _ = player.game;
            var menu = Player.Screen(EScreenState.MenuScreen)!.instance.value;
            X(player).Tap(player.ScreenBox(menu.Find(MenuTabsTemplate.ChallengeTabPath)!).Center);
            Assert.True(player.RunUntil(() => menu.Find(MenuTabsTemplate.ChallengePagePath)!.ActiveSelf, 3), "the challenge tab did not open");
            player.Frames(30);
            var locked = menu.Find(MenuTabsTemplate.ChallengePagePath + "/Card/Locked")!;
            Assert.True(locked.ActiveInHierarchy, $"the challenges are not locked: {locked.ActiveSelf} meta {C.Game.challengeMetaEntity?.challengeMeta.galleryLevel} active {menu.Find(MenuTabsTemplate.ChallengePagePath + "/Card/Active")!.ActiveSelf}");
            var progress = locked.Find("Progress")!;
            Assert.InRange(progress.GetComponent<ProgressSlider>()!.Value, 0.2f, 0.5f);
            return (window.Screenshot(host), player.ScreenBox(progress), player.ScreenBox(progress.Find("Fill")!));
        });

        var r = bar.Height / 2;
        var top = (int)(bar.Y + 2);
        var middle = (int)(bar.Y + r);
        // Just inside the round ends, near the top edge, a pill is filled where a stretched disc is not.
        Assert.True(shot[(int)(bar.X + r + 2), top].IsNear(Green, 30), $"the fill's left end {shot[(int)(bar.X + r + 2), top]}");
        Assert.True(shot[(int)(fill.X + fill.Width - r - 2), top].IsNear(Green, 30), $"the fill's right end {shot[(int)(fill.X + fill.Width - r - 2), top]}");
        Assert.True(shot[(int)(bar.X + bar.Width - r - 2), top].IsNear(Track, 20), $"the track's right end {shot[(int)(bar.X + bar.Width - r - 2), top]}");
        // Past the fill's rounded right end, the track shows; the end itself is round, not cut.
        Assert.True(shot[(int)(fill.X + fill.Width + 3), middle].IsNear(Track, 20), "no track after the fill");
        Assert.False(shot[(int)(fill.X + fill.Width - 2), top].IsNear(Green, 30), "the fill's right end is square");
    }

    private static int Count(PngImage shot, Rect box, Rgba colour, int tolerance)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)box.Y); y < Math.Min(shot.height, (int)(box.Y + box.Height)); y++)
            for (var x = Math.Max(0, (int)box.X); x < Math.Min(shot.width, (int)(box.X + box.Width)); x++)
                if (shot[x, y].IsNear(colour, tolerance)) n++;
        return n;
    }
}
