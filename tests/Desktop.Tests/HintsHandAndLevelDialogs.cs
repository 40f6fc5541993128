/*
 * Each test starts the game through Start, drives it with a Player and real X input, and returns
 * shots, boxes and counters from window.Run to be asserted afterwards. Tests that need a later
 * level first call SeedPlayedLevels, which runs and closes a session of its own so that progress
 * is saved in the shared folder, and then StartLevel, which expects the gallery to open. Count
 * turns a region of a screenshot into a number of pixels near a colour.
 */
using static PicturePuzzle.Desktop.Tests.PaletteShades;
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The tutorial hand and the hint button in the first level, the badge on a paid level, and the
/// game-back dialog in level 2, driven with the real X pointer and keys.
/// </summary>
public sealed class HintsHandAndLevelDialogs(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-hints-")
{
    private static readonly Rgba Gold = Rgba.From(GameScreenTemplate.Gold);
    private static readonly Rgba White = new(255, 255, 255);

    /// <summary>
    /// Filled inside the run, while the game is still alive, and used as the failure message once
    /// it has been disposed.
    /// </summary>
    private string _diagnosis = "";

    [Fact]
    public void InLevelOneTheHandMovesAndAHintScrollsTheDeckAndSparklesOverThePlaceForFree()
    {
        var (handShots, handBoxes, sparkleShot, place, pieceX, hintsBefore, hintsAfter, width) = window.Run(host =>
        {
            var (game, player) = Start(host);
            // Start hands the game over undisposed; this closes it when the lambda ends, also when
            // an assertion throws.
            using var _ = game;
            Assert.True(player.RunUntil(Player.IsPlaying, 40), "the first level never started");
            var hand = TutorialView.I ?? throw new Xunit.Sdk.XunitException("no tutorial hand");
            Assert.True(player.RunUntil(() => hand.StrokeCount > 0, 10), "the hand never began a stroke");
            // The two shots lie 60 frames apart, and the box is measured just before each shot
            // with no frame stepped between, so box and picture agree.
            player.Frames(40);
            var finger = hand._fingerUpImage!.GameObject;
            var box1 = player.ScreenBox(finger);
            var shot1 = window.Screenshot(host);
            player.Frames(60);
            var box2 = player.ScreenBox(finger);
            var shot2 = window.Screenshot(host);

            // Scroll the deck away, so the hint has to bring its piece back into view.
            var next = LevelLogicTools.GetNextPiece()!;
            var scroll = C.Game.GetEntityWithScroll(LevelController.scrollName)!;
            // Only x is moved; y keeps its value so that the deck stays in its row.
            scroll.ReplaceAnchorPosition(new Vector3(-700, scroll.anchorPosition.value.Y, 0));
            player.Frames(10);
            // Read before the tap, so that the equality asserted after the run shows that a hint
            // in this level costs nothing.
            var before = C.Services.ProgressService.HintsCount;
            X(player).Tap(player, "HintButton");
            Assert.True(player.RunUntil(() => C.Game.hint.blickView.FxObject!.ActiveSelf, 5), "the hint showed no sparkle");
            player.Frames(30);
            var board = player.BoardPieceOf(next);
            var sparkle = window.Screenshot(host);
            var deckBox = player.ScreenBox(next.view.value.GameObject);
            return ((shot1, shot2), (box1, box2), sparkle, player.PlaceOnScreen(board), deckBox.Center.X,
                before, C.Services.ProgressService.HintsCount, (float)player.camera.ScreenSize.X);
        });

        // The hand is drawn where it stands, and it moved between the two shots.
        Assert.True(Count(handShots.Item1, handBoxes.Item1, White, 6) > 200, "no hand drawn in the first shot");
        Assert.True(Count(handShots.Item2, handBoxes.Item2, White, 6) > 200, "no hand drawn in the second shot");
        Assert.True(Vector2.Distance(handBoxes.Item1.Center, handBoxes.Item2.Center) > 30, "the hand did not move");
        // The sparkle lies over the hinted piece's place; the deck brought the piece back into view.
        var around = new Rect(place.X - 60, place.Y - 60, 120, 120);
        // The square around the place holds 120 × 120 = 14400 pixels, and just over 150 of them
        // must be near gold, since sparkles cover only a small part of it.
        Assert.True(Count(sparkleShot, around, Gold, 60) > 150, $"gold around the place: {Count(sparkleShot, around, Gold, 60)}");
        // The centre of the piece has to lie within the screen's width; the scroll above had moved
        // the deck away.
        Assert.InRange(pieceX, 0, width);
        Assert.Equal(hintsBefore, hintsAfter);
    }

    [Fact]
    public void PastTheReviewGateAndTheFreeLevelsAHintLowersTheBadge()
    {
        var (before, after, text, shot, badge) = window.Run(host =>
        {
            // Two completed levels make index 2, the third level, the next to play, and the seeded
            // count of 5 is what the badge must show first.
            SeedPlayedLevels(host, 2, reviewed: true);
            var (game, player) = Start(host);
            using var _ = game;
            StartLevel(player, 2);
            var progress = C.Services.ProgressService;
            // A precondition: on a free level the hint would leave the count alone, and the checks
            // for 4 would fail for the wrong reason.
            Assert.False(progress.IsFreeAdLevel());
            var label = C.Game.hint.iconStateView._textMeshProUGUI!;
            var was = label.Text;
            // The section's outlines come in over a moment; until then there is no piece to hint.
            Assert.True(player.RunUntil(() => LevelLogicTools.GetNextPiece() != null, 5), "no piece to hint");
            var hb = player.ScreenBox(player.FindActive("HintButton")!);
            // Taken before the tap, since the tap may change what lies under the button's centre.
            // It is used only for the diagnosis.
            var hit = game.Loop.CanvasRenderer.Raycast(hb.Center);
            X(player).Tap(player, "HintButton");
            // The result is ignored on purpose of reporting: after a timeout the run still
            // collects its diagnosis, and the assertions on the count and label decide.
            player.RunUntil(() => label.Text != was, 3);
            var hitPath = "";
            // Walks up to the root and puts each parent in front, so the path reads from the root
            // down, such as A/B/HintButton/.
            for (var t = hit?.GameObject.Transform; t != null; t = t.Parent) hitPath = t.GameObject.Name + "/" + hitPath;
            if (hit != null)
            {
                var o = hit.GameObject;
                hitPath += " comps " + string.Join(",", Enumerable.Range(0, o.ComponentCount).Select(i => o.GetComponentAt(i).GetType().Name));
                // Lists the entities whose instance is the object hit, which links the scene
                // object back to the game state.
                hitPath += " ents " + string.Join(",", C.Game.GetEntities().Where(e => e.hasInstance && e.instance.value == o).Select(e => e.ToString()));
                hitPath += " pos " + o.Transform.Position + " size " + o.Transform.Rect.Size + " scene " + (o.Scene != null) + " isRoot " + game.Loop.Scene.Roots.Contains(o);
            }
            player.Frames(20);
            var count = C.Game.hint.iconStateView._countObject!;
            var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
            // Holds the last six analytics lines, the hint and ad state, the current screen and
            // the object hit, enough to tell a missed tap from a refused hint.
            _diagnosis = string.Join("\n", lines.TakeLast(6)) + "\nusing " + C.Game.hint.isUsing + " showing " + ApplovinService.I.IsShowing()
                + " screen " + C.Services.ScreenService.GetCurrentScreen()?.screen.screen + " hit " + hitPath;
            return (was, progress.HintsCount, label.Text, window.Screenshot(host), player.ScreenBox(count));
        });

        Assert.Equal("5", before);
        Assert.True(after == 4, _diagnosis);
        Assert.Equal("4", text);
        // A quarter of the badge's area is enough, because the number on it is not red: a 40 by 40
        // badge needs more than 400 red pixels.
        Assert.True(Count(shot, badge, Red, 16) > badge.Width * badge.Height / 4, "the badge is not drawn");
    }

    [Fact]
    public void InLevelTwoEscapeAndTheBackButtonOpenTheGameBackDialogAndExitLeavesForTheGallery()
    {
        var (dialogShot, exitBox, byKey, byButton, inGallery, playOn, skip, mainPlace) = window.Run(host =>
        {
            // One completed level makes index 1, the second level, the one to play.
            SeedPlayedLevels(host, 1, reviewed: false);
            var (game, player) = Start(host);
            using var _ = game;
            StartLevel(player, 1);
            var x = X(player);

            x.HoldKey("Escape");
            var key = player.RunUntil(() => Player.Screen(EScreenState.GameBackDialogScreen) != null, 3);
            // The dialog counts as shown as soon as its screen exists, so these frames let it
            // settle before its button is located and tapped.
            player.Frames(70);
            x.Tap(player, "PlayOn");
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.GameBackDialogScreen) == null, 3), "play on left the dialog open");
            // Player.Screen turning null does not prove the dialog has left the view, so more
            // frames pass before the back button is tapped.
            player.Frames(80);

            x.Tap(player, "BackButton");
            var button = player.RunUntil(() => Player.Screen(EScreenState.GameBackDialogScreen) != null, 3);
            player.Frames(70);
            var shot = window.Screenshot(host);
            var exit = player.ScreenBox(player.FindActive("Exit")!);
            var playOn = player.ScreenBox(player.FindActive("PlayOn")!);
            var skip = player.ScreenBox(player.FindActive("Skip")!);
            // Where the level dialogs keep their main action (Start, Continue) on the screen.
            var mainPlace = player.camera.ScreenSize / 2 - new Vector2(0, LevelDialogTemplates.MainActionY * player.camera.PixelsPerCanvasUnit);
            // Taps the point measured along with the screenshot, so the box whose pixels are
            // checked later is the one that was pressed.
            x.Tap(exit.Center);
            var gallery = player.RunUntil(() => Player.Screen(EScreenState.MenuScreen) != null && !Player.IsLoading, 20);
            return (shot, exit, key, button, gallery, playOn, skip, mainPlace);
        });

        Assert.True(byKey, "Escape did not open the game-back dialog");
        Assert.True(byButton, "the back button did not open the game-back dialog");
        Assert.True(Count(dialogShot, exitBox, Red, 20) > exitBox.Width * exitBox.Height / 3, "the exit button is not drawn");
        Assert.True(dialogShot[(int)exitBox.X - 40, (int)exitBox.Center.Y].IsNear(Card, 12), "no dialog card around the exit button");
        Assert.True(inGallery, "exit did not lead to the gallery");
        // Play on stands where the level dialogs keep their main action; the ad-funded Skip stands clear of it.
        Assert.True(Vector2.Distance(playOn.Center, mainPlace) < 2, $"Play on stands at {playOn.Center}, the main action's place is {mainPlace}");
        // Skip must end above Play on or begin below it: with Play on from 500 to 600, it has to
        // end before 500 or start after 600.
        Assert.True(skip.Y + skip.Height < playOn.Y || skip.Y > playOn.Y + playOn.Height, $"Skip {skip} overlaps the main action's place {playOn}");
    }

    /// <summary>
    /// The button state is read from the host's own input, not from the ScriptedInput the player
    /// was built with.
    /// </summary>
    private static XInput X(Player player) =>
        new(player.Frames, () => player.host.Input.IsPointerDown(PicturePuzzle.Engine.PointerButton.Left));

    /// <summary>
    /// Clears the previous run's state before starting on the same folder, so the new session knows
    /// only what was saved there. The caller owns the returned game and must dispose it before the
    /// next Start.
    /// </summary>
    private (GameApp, Player) Start(DesktopHost host)
    {
        Player.ForgetTheRun();
        var game = GameApp.Start(host, folder);
        return (game, new Player(host, game, new ScriptedInput(host.Input)));
    }

    /// <summary>A first session that completed the first levels, with 5 hints and, when asked, the review prompt requested.</summary>
    private void SeedPlayedLevels(DesktopHost host, int completed, bool reviewed)
    {
        var (first, player) = Start(host);
        using (first)
        {
            Assert.True(player.RunUntil(() => first.Controller.IsInitialized, 30), "first start-up did not finish");
            var progress = C.Services.ProgressService;
            // The level list is read only after start-up has finished. Take goes from the front,
            // so completed also equals the index of the first level left unplayed.
            foreach (var d in progress.LevelDescs.Take(completed))
            {
                d.UpdateLevelsStates(false, true);
                d.SaveLevel();
            }
            progress.HintsCount = 5;
            // Without this the review gate stays as a fresh session has it; the paid hint test
            // needs it passed.
            if (reviewed) progress.RequestedStoreCount = 1;
            progress.Save();
        }
    }

    /// <summary>From the gallery, the level at that index of the list, through the loading screen into play.</summary>
    private static void StartLevel(Player player, int index)
    {
        Assert.True(player.RunUntil(() => Player.Screen(EScreenState.MenuScreen) != null && !Player.IsLoading, 30), "no gallery");
        player.Frames(30);
        var d = C.Services.ProgressService.LevelDescs[index];
        // The level has to be set before the PlayButton command, which starts play without a tap
        // on a tile. MenuNumber counts from one, so index 2 is awaited as level 3, and a different
        // level starting would time out.
        C.Game.ReplaceLevel(d.id, d);
        C.Game.Execute(EGameCommand.PlayButton, EScreenState.None);
        // Until the loading screen has faded out for good: while it fades it still takes the taps.
        Assert.True(player.RunUntil(() => Player.IsPlaying() && C.Game.level.desc.MenuNumber == index + 1
            && C.Game.GetGroup(GameMatcher.LoadingScreen).Count == 0, 40), "level " + (index + 1) + " never started");
        player.Frames(30);
    }

    /// <summary>
    /// The box is clipped to the picture, so a part outside it adds nothing and a box wholly
    /// outside gives 0. With X at -10 and a width of 50, columns 0 to 39 are read.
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
