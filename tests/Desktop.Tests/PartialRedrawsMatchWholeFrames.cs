/*
 * Compares partly redrawn frames with whole ones in three scenes: the privacy notice, a level in
 * play and a widened window. Each test starts a game, turns on frame drawing and calls Checks.Now
 * after small steps; Now captures the window, forces a whole redraw and captures it again.
 * Differences are gathered during the run and judged by AssertSame afterwards, which also demands
 * enough partial frames. The window is shared between tests, so a changed size or renderer setting
 * is put back before a test ends.
 */
using System.Numerics;
using PicturePuzzle.Engine;
using PicturePuzzle.Engine.Raylib;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// A frame that redraws only what changed shows the same pixels as the same frame drawn whole: the
/// window is captured after each frame as the game drew it, then after a whole redraw of that frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PartialRedrawsMatchWholeFrames(WindowFixture window) : IDisposable
{
    /// <summary>
    /// Folders handed out by Folder, deleted in Dispose.
    /// </summary>
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        // Clears the run's statics on the window thread before its folders are deleted.
        window.Run(Player.ForgetTheRun);
        foreach (var folder in _folders)
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// An accepted folder starts without the privacy notice in the way; a bare temporary one makes
    /// the notice appear.
    /// </summary>
    private string Folder(string prefix, bool accepted)
    {
        var folder = accepted ? PrivacyNotice.AcceptedFolder(prefix) : Directory.CreateTempSubdirectory(prefix).FullName;
        _folders.Add(folder);
        return folder;
    }

    /// <param name="inBackBuffer">The picture kept in the window's back buffer (where the window system can show part
    /// of it, as under Xvfb), or in a render target copied whole to the window.</param>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLaunchScreenBehindThePrivacyNoticeFadingInAndWaiting(bool inBackBuffer)
    {
        var folder = Folder("picturepuzzle-partial-notice-", accepted: false);
        var checks = window.Run(host =>
        {
            Player.ForgetTheRun();
            var renderer = (RaylibRenderer)host.Renderer;
            renderer.ShowsOnlyChanges = inBackBuffer;
            // Declared before the game, so it is disposed after it, and the setting returns to
            // true even when an assertion throws.
            using var restore = new Restore(() => renderer.ShowsOnlyChanges = true);
            using var game = GameApp.Start(host, folder);
            game.Loop.DrawFrames = true;
            var player = new Player(host, game, new ScriptedInput(host.Input));
            var check = new Checks(window, host, game);
            Assert.True(player.RunUntil(() => PrivacyConsent.Current?.Dialog is { IsShowing: true }, 30), "the privacy notice never showed");
            for (var i = 0; i < 40; i++)
            {
                player.Frames(3);
                check.Now("notice, frame " + i * 3);
            }
            return check;
        });
        // At least half of the 40 captures must follow a partial redraw.
        checks.AssertSame(minimumPartial: 20);
    }

    [Fact]
    public void ALevelIdleWhileAPieceIsDraggedAndUnderThePauseDialogFadingIn()
    {
        var folder = Folder("picturepuzzle-partial-level-", accepted: true);
        var checks = window.Run(host =>
        {
            var player = Player.InFirstLevel(host, folder);
            using var game = player.game;
            game.Loop.DrawFrames = true;
            // Starts from a whole frame, before Checks notes the partial count.
            game.Loop.Redraw();
            var check = new Checks(window, host, game);
            for (var i = 0; i < 24; i++)
            {
                player.Frames(10);
                check.Now("idle level, frame " + i * 10);
            }

            XCarry(player, check, new Vector2(WindowFixture.Width * 0.3f, WindowFixture.Height * 0.3f), "");
            for (var i = 0; i < 10; i++)
            {
                // Settle sleeps between frames, giving the real button release time to reach the
                // window.
                player.Settle(2);
                check.Now("let go, frame " + i * 2);
            }

            C.Game.Execute(EGameCommand.OpenPause, EScreenState.GameScreen);
            for (var i = 0; i < 30; i++)
            {
                player.Frames(2);
                check.Now("pause dialog, frame " + i * 2);
            }
            // Confirms that the captures above really had the pause dialog in them.
            Assert.NotNull(Player.Screen(EScreenState.PauseScreen));
            return check;
        });
        // Out of 24 idle, 22 carrying, 10 let-go and 30 dialog captures, 86 in all.
        checks.AssertSame(minimumPartial: 30);
    }

    [Fact]
    public void ALevelInAWiderWindowWithLetterboxBarsWhileTheHandMovesAndAPieceIsCarried()
    {
        var folder = Folder("picturepuzzle-partial-wide-", accepted: true);
        var checks = window.Run(host =>
        {
            var player = Player.InFirstLevel(host, folder);
            using var game = player.game;
            try
            {
                // A real resize through the X server: the canvas keeps its shape, bars fill the sides.
                XInput.Xdotool("windowsize", "--sync", XInput.Window(), "760", $"{WindowFixture.Height}");
                game.Loop.DrawFrames = true;
                player.Frames(30);
                // Proves the resize took effect; otherwise the test would compare an ordinary
                // window without bars.
                Assert.Equal(760, host.Renderer.ScreenSize.X);
                var bar = window.Screenshot(host)[5, WindowFixture.Height / 2];
                Assert.True(bar.IsNear(new Rgba(0x2B, 0x2A, 0x28), 2), $"no letterbox bar at the side: {bar}");
                var check = new Checks(window, host, game);
                for (var i = 0; i < 20; i++)
                {
                    player.Frames(5);
                    check.Now("wide level, frame " + i * 5);
                }
                XCarry(player, check, new Vector2(200, 300), "wide ");
                player.Frames(3);
                check.Now("wide, let go");
                return check;
            }
            finally
            {
                // Runs on failure too, since later tests use the same window. The game is still
                // alive here, and the ten frames let the new size be taken up.
                XInput.Xdotool("windowsize", "--sync", XInput.Window(), $"{WindowFixture.Width}", $"{WindowFixture.Height}");
                for (var i = 0; i < 10; i++) host.StepFrame(game, 1 / 60f);
            }
        });
        checks.AssertSame(minimumPartial: 15);
    }

    /// <summary>
    /// Carries a resting deck piece with the real X pointer, lifted straight up and then across the picture,
    /// checking each step; lets go at the end.
    /// </summary>
    private static void XCarry(Player player, Checks check, Vector2 target, string moment)
    {
        // The window needs focus before real X events are sent to it.
        XInput.Focus();
        var deck = player.RestingDeckPiece(0.6f);
        var start = player.ScreenBox(deck.view.value.GameObject).Center;
        XInput.MoveTo(start.X, start.Y);
        player.Settle(2);
        XInput.ButtonDown();
        player.Settle(3);
        for (var i = 1; i <= 22; i++)
        {
            // Steps 1 to 6 rise 8 pixels each, to 48. Steps 7 to 22 cross to the target in
            // sixteenths, so step 14 is halfway and step 22 arrives.
            var p = i <= 6 ? start - new Vector2(0, 8 * i) : Vector2.Lerp(start - new Vector2(0, 48), target, (i - 6) / 16f);
            XInput.MoveTo(p.X, p.Y);
            player.Settle(1);
            check.Now(moment + "carrying, step " + i);
        }
        // Checked before the release, while the piece must still be held; a failed lift would make
        // the carrying captures meaningless.
        Assert.True(C.Game.hasDragPiece, "no piece was lifted");
        // No frame is stepped after this, so the caller has to settle before its next capture.
        XInput.ButtonUp();
    }

    /// <summary>
    /// Runs the given action when its using scope ends, by return or by exception.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>Captures of the window as the game left it and after the same frame drawn whole.</summary>
    private sealed class Checks(WindowFixture window, DesktopHost host, GameApp game)
    {
        private readonly List<string> _differences = new();
        private int _partial;
        private int _count;
        /// <summary>
        /// The renderer's partial count as of the last whole redraw; a different value later means
        /// that partial drawing has happened since.
        /// </summary>
        private int _lastPartialCount = game.Loop.CanvasRenderer.PartialCount;

        public void Now(string moment)
        {
            var canvas = game.Loop.CanvasRenderer;
            // Read before Redraw is called, so only the game's own frames count.
            if (canvas.PartialCount != _lastPartialCount) _partial++;
            _count++;
            // Has to come before Redraw, which replaces what the game left on the window.
            var shown = window.Screenshot(host);
            game.Loop.Redraw();
            // Noted after the forced redraw, so that redraw cannot count towards the next capture.
            _lastPartialCount = canvas.PartialCount;
            var whole = window.Screenshot(host);
            var differing = 0;
            (int x, int y) first = (-1, -1);
            // Pixels must be equal exactly, with no tolerance. The counter is raised only for a
            // differing pixel, and the first one, in row order, is kept for the message.
            for (var y = 0; y < shown.height; y++)
                for (var x = 0; x < shown.width; x++)
                    if (shown[x, y] != whole[x, y] && differing++ == 0) first = (x, y);
            // With no difference, first stays at (-1, -1) and must not be used as an index.
            if (differing > 0)
                _differences.Add($"{moment}: {differing} pixels differ, first at {first} ({shown[first.x, first.y]} shown, {whole[first.x, first.y]} whole)");
        }

        public void AssertSame(int minimumPartial)
        {
            Assert.True(_differences.Count == 0, string.Join("\n", _differences));
            // The comparison means something only when the game drew in part.
            Assert.True(_partial >= minimumPartial, $"only {_partial} of {_count} captures followed a partly redrawn frame");
        }
    }
}
