/*
 * Drives two runs of the game over one folder and judges them afterwards from screenshots. The
 * lambda given to window.Run plays the road with a Player, while Shot and Box fill two
 * dictionaries that the pixel checks read once both runs are over. ThroughLoading covers the way
 * between screens, FinishTheLevel plays a level out and TapTile opens a gallery tile. Box has to
 * record a button while it is on screen, because its place is read from the live object. The
 * second run starts only after the first game is disposed and the statics are forgotten, so the
 * progress it shows has to come from the folder.
 */
using static PicturePuzzle.Desktop.Tests.PaletteShades;
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The player's main road in the real window: the first level through the loading screen, finished
/// piece by piece, its completion and Next to the gallery, a tile's preview and Start into the next
/// level, then a second run of the game over the same folder that keeps the progress.
/// </summary>
public sealed class MainRoadIsPlayable(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-road-")
{
    /// <summary>
    /// Keyed by shot name; a second shot under the same name replaces the first.
    /// </summary>
    private readonly Dictionary<string, PngImage> _shots = new();
    /// <summary>
    /// Keyed "shot/button", as in "next/NextButton", so one button can be kept for several shots.
    /// </summary>
    private readonly Dictionary<string, Rect> _boxes = new();

    [Fact]
    public void FirstLevelToGalleryToNextLevelAndARestartKeepsTheProgress()
    {
        var (firstCompleted, secondInProgress, continueOpened) = window.Run(host =>
        {
            // Statics outlive a run, so leftovers from an earlier test would otherwise leak into
            // this one.
            Player.ForgetTheRun();
            var pointer = new ScriptedInput(host.Input);
            using (var game = GameApp.Start(host, pointer, folder))
            {
                var player = new Player(host, game, pointer);
                ThroughLoading(player, "first", Player.IsPlaying);
                // Frames step 1/60 s each, so 90 of them give the level 1.5 s of game time to
                // settle before the shot.
                player.Frames(90);
                Shot(host, "level1");
                FinishTheLevel(player);

                // The celebration: Continue, then Next leads out through the loading screen to the gallery.
                Assert.True(player.RunUntil(() => player.FindActive("Continue") != null || player.FindActive("NextButton") != null, 10), "no reward buttons");
                player.Frames(30);
                Shot(host, "completed");
                // The wait above ends on either button, so Continue is tapped only while Next has
                // not appeared yet.
                if (player.FindActive("NextButton") == null) player.Tap("Continue");
                Assert.True(player.RunUntil(() => player.FindActive("NextButton") != null, 10), "no Next button");
                player.Frames(60);
                // Taken before the tap, with no frame stepped between it and the shot, so the box
                // matches the pixels.
                Box(player, "next", "NextButton");
                Shot(host, "next");
                player.Tap("NextButton");
                ThroughLoading(player, "gallery", () => Player.Screen(EScreenState.MenuScreen) != null);
                player.Frames(120);
                Shot(host, "gallery");

                // The second tile (level 2, open now) shows its preview; Start plays it.
                TapTile(player, 1);
                Assert.True(player.RunUntil(() => Player.Screen(EScreenState.LevelPreviewDialog) != null, 5), "the tile opened no preview");
                player.Frames(40);
                Box(player, "preview", "Start");
                Shot(host, "preview");
                // Tile indexes start at 0 and menu numbers at 1, so tile 1 has to select level 2.
                Assert.Equal(2, C.Game.level.desc.MenuNumber);
                player.Tap("Start");
                ThroughLoading(player, "second", Player.IsPlaying);
                player.Frames(90);
                Shot(host, "level2");
                Assert.Equal(2, C.Game.level.desc.MenuNumber);

                // One piece placed, then the player quits the game in the middle of the level.
                var deck = player.PlayableDeckPieces().First();
                player.DragToItsPlace(deck);
                Assert.True(deck.hasMatched, "the piece of level 2 did not match");
                player.Frames(30);
            }

            // With the statics cleared and the same folder reused, only what the first run stored
            // can bring the progress back.
            Player.ForgetTheRun();
            pointer = new ScriptedInput(host.Input);
            using (var game = GameApp.Start(host, pointer, folder))
            {
                var player = new Player(host, game, pointer);
                // Unlike the first run, this one is expected to reach the gallery without a level
                // being played first.
                Assert.True(player.RunUntil(() => Player.Screen(EScreenState.MenuScreen) != null && !Player.IsLoading, 20),
                    "the second run did not open the gallery");
                player.Frames(120);
                var levels = C.Services.ProgressService.LevelDescs;
                var completed = levels[0].IsCompleted;
                var inProgress = !levels[1].IsCompleted && levels[1].GetLevelState() == ProgressService.BaseLevelDesc.EStartState.Continue;
                TapTile(player, 1);
                // Kept as a value instead of asserted here, so the shot is still taken and the
                // result is judged after the run.
                var opened = player.RunUntil(() => Player.Screen(EScreenState.LevelContinueDialog) != null, 5);
                player.Frames(40);
                // Box throws when the button is missing, so the boxes are read only if the dialog
                // came up.
                if (opened)
                {
                    Box(player, "continue", "Continue");
                    Box(player, "continue", "Restart");
                }
                Shot(host, "continue");
                return (completed, inProgress, opened);
            }
        });

        // These three come before the pixel checks because the "continue" boxes exist only when
        // the dialog opened.
        Assert.True(firstCompleted, "the second run forgot that level 1 was completed");
        Assert.True(secondInProgress, "the second run forgot the piece placed in level 2");
        Assert.True(continueOpened, "the tile of the level in progress opened no continue dialog");

        foreach (var name in new[] { "first", "gallery", "second" })
        {
            var loading = _shots[name + "-loading"];
            Assert.True(loading[2, 2].IsNear(Paper, 6), $"{name} loading corner {loading[2, 2]}");
            // The area holds 240 * 40 = 9600 pixels and the dots cover little of it, hence the low
            // count and a much wider tolerance than elsewhere.
            Assert.True(CountNear(loading, new Rect(150, 450, 240, 40), Green, 110) > 150, $"{name} loading shows no dots");
        }
        foreach (var name in new[] { "level1", "level2" })
        {
            var level = _shots[name];
            Assert.True(level[3, level.height - 4].IsNear(Track, 6), $"{name} deck corner {level[3, level.height - 4]}");
            // Leaves out 10 pixels at each side, 140 at the top and 200 at the bottom. A 540 by
            // 960 shot, for example, gives 520 by 620 = 322400 pixels, of which more than 241800
            // must differ from the paper colour.
            var picture = new Rect(10, 140, level.width - 20, level.height - 140 - 200);
            Assert.True(CountNotNear(level, picture, Paper, 6) > Area(picture) * 3 / 4, $"{name}: the picture does not fill the board");
        }
        // The finished picture: the deck strip gone, the picture still there.
        var done = _shots["completed"];
        // Passes when less than half of the bottom 300 rows still has the deck's track colour.
        Assert.True(CountNear(done, new Rect(0, done.height - 300, done.width, 300), Track, 4) < done.width * 300 / 2, "the deck stayed after completion");
        AssertGreenButton("next", "NextButton");
        var gallery = _shots["gallery"];
        Assert.True(gallery[4, 4].IsNear(Paper, 6), $"gallery header {gallery[4, 4]}");
        Assert.True(CountNotNear(gallery, new Rect(20, 300, gallery.width - 40, 400), Paper, 6) > 40000, "the gallery shows no tiles");
        AssertGreenButton("preview", "Start");
        AssertGreenButton("continue", "Continue");
        var restart = Inner(_boxes["continue/Restart"]);
        Assert.True(CountNear(_shots["continue"], restart, Red, 20) > Area(restart) / 3, "the continue dialog shows no red Restart");
    }

    /// <summary>
    /// Needs both Shot and Box to have run under this shot name; a missing key throws. More than a
    /// third of the inner box must be green, which leaves room for the label.
    /// </summary>
    private void AssertGreenButton(string shot, string button)
    {
        var box = Inner(_boxes[shot + "/" + button]);
        var green = CountNear(_shots[shot], box, Green, 20);
        Assert.True(green > Area(box) / 3, $"{button} on {shot}: {green} green pixels of {Area(box)}");
    }

    /// <summary>Waits for the loading screen, shoots it once fully open, then waits for the screen behind it.</summary>
    private void ThroughLoading(Player player, string name, Func<bool> arrived)
    {
        // The loading screen must be seen first; otherwise the later wait could pass before the
        // transition had even begun.
        Assert.True(player.RunUntil(() => Player.IsLoading, 10), name + ": no loading screen");
        player.Frames(30);
        // Half a second on, the shot is taken only if loading still shows. If it has gone, no
        // entry is stored and the last assertion fails, which works because each call uses its own
        // name.
        if (Player.IsLoading) Shot(player, name + "-loading");
        Assert.True(player.RunUntil(() => arrived() && !Player.IsLoading, 30), name + ": never came out of the loading screen");
        Assert.True(_shots.ContainsKey(name + "-loading"), name + ": the loading screen went before it was fully open");
    }

    /// <summary>
    /// Drags the leftmost playable piece until the level reports completion. The limit of 60 drags
    /// keeps a level that never completes from looping forever.
    /// </summary>
    private static void FinishTheLevel(Player player)
    {
        for (var drags = 0; drags < 60 && !C.Game.levelEntity!.isLevelCompleted; drags++)
        {
            // Completion also ends this wait, because a finished level may have no playable piece
            // left to deal.
            Assert.True(player.RunUntil(() => C.Game.levelEntity!.isLevelCompleted || player.PlayableDeckPieces().Count > 0, 10),
                "the deck dealt no playable piece");
            if (C.Game.levelEntity!.isLevelCompleted) break;
            var deck = player.PlayableDeckPieces()[0];
            player.DragToItsPlace(deck);
            Assert.True(deck.hasMatched, $"piece {deck.deckPiece.name} did not match");
            player.Frames(20);
        }
        Assert.True(C.Game.levelEntity!.isLevelCompleted, "the level was not completed");
    }

    private static void TapTile(Player player, int index)
    {
        // Single throws unless exactly one menu item has this index, so a missing or doubled tile
        // fails here.
        var tile = C.Game.GetGroup(GameMatcher.MenuItem).GetEntities().Single(t => t.scrollItem.index == index);
        Assert.True(tile.hasFromPool, $"tile {index} holds no view");
        var box = player.ScreenBox(tile.fromPool.gameObject);
        player.Tap(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2));
    }

    private void Shot(DesktopHost host, string name) => _shots[name] = window.Screenshot(host);
    private void Shot(Player player, string name) => _shots[name] = window.Screenshot(player.host);

    /// <summary>Keeps where a button is for the shot of that name.</summary>
    private void Box(Player player, string shot, string name)
    {
        var obj = player.FindActive(name) ?? throw new Xunit.Sdk.XunitException("no active " + name);
        _boxes[shot + "/" + name] = player.ScreenBox(obj);
    }

    /// <summary>
    /// Trims 10% from the left and right and 20% from the top and bottom, keeping edges and corners
    /// out of the count. A 200 by 50 box becomes 160 by 30, moved in by 20 and 10.
    /// </summary>
    private static Rect Inner(Rect box) => new(box.X + box.Width * 0.1f, box.Y + box.Height * 0.2f, box.Width * 0.8f, box.Height * 0.6f);
    /// <summary>
    /// Each side is cut to a whole number before multiplying, and the part outside the shot is not
    /// removed.
    /// </summary>
    private static int Area(Rect r) => (int)r.Width * (int)r.Height;

    private static int CountNear(PngImage shot, Rect r, Rgba colour, int tolerance) => Count(shot, r, p => p.IsNear(colour, tolerance));
    private static int CountNotNear(PngImage shot, Rect r, Rgba colour, int tolerance) => Count(shot, r, p => !p.IsNear(colour, tolerance));

    private static int Count(PngImage shot, Rect r, Func<Rgba, bool> test)
    {
        var n = 0;
        // Clamps to the shot, so a box partly outside is counted only where pixels exist, and one
        // wholly outside gives 0. With X = -5 and Width = 20, columns 0 to 14 are read.
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(shot.height, (int)(r.Y + r.Height)); y++)
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(shot.width, (int)(r.X + r.Width)); x++)
                if (test(shot[x, y])) n++;
        return n;
    }
}
