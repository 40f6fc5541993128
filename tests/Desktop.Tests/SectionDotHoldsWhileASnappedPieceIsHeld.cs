/*
 * Plays the first level with real pointer input, placing one piece and then holding a second on
 * its place, while watching the fill of the first section's marker. The lowest fill seen during
 * the hold is compared with the fill after the first match, and a screenshot confirms what is
 * visible. Readings are taken inside the window callback, while the game is alive, and asserted
 * afterwards.
 */
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>A piece that snapped into its place while still held leaves the current section's dot filled, frame by frame.</summary>
public sealed class SectionDotHoldsWhileASnappedPieceIsHeld(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-dot-held-")
{
    [Fact]
    public void TheDotKeepsItsFillWhileTheSecondSnappedPieceIsHeld()
    {
        var (before, lowest, snapped, shot, dot) = window.Run(host =>
        {
            var player = Player.InFirstLevel(host, folder, windowPointer: true);
            using var game = player.game;
            // Without snapping, a held piece would not match before release and the test would
            // prove nothing.
            Assert.True(C.Game.level.desc.IsAutoSticking, "level 1 does not snap pieces");
            var marker = player.FindActive("Progress")!.GetComponent<LevelProgressView>()!.Sections[0];

            // HoldOnItsPlace leaves the button down, so the release is a separate step here and
            // below.
            HoldOnItsPlace(player, player.RestingDeckPiece(0.8f));
            player.Settle(40);
            XInput.ButtonUp();
            player.Settle(30);
            var before = marker.Fill;

            var second = player.RestingDeckPiece(0.8f);
            HoldOnItsPlace(player, second);
            // Starting from the earlier fill and checking after each single frame catches a brief
            // dip that has recovered by the end of the hold.
            var lowest = before;
            for (var i = 0; i < 40; i++)
            {
                player.Settle(1);
                lowest = MathF.Min(lowest, marker.Fill);
            }
            var shot = window.Screenshot(host);
            // Read before the button is released, since a match made by the release would not
            // count as snapping while held.
            var snapped = second.hasMatched;
            var dot = player.ScreenBox(marker.GameObject);
            XInput.ButtonUp();
            player.Settle(10);
            return (before, lowest, snapped, shot, dot);
        });

        Assert.True(snapped, "the second piece did not snap while held");
        Assert.True(before > 0, "the first match left the dot empty");
        // The small margin allows for float error only.
        Assert.True(lowest >= before - 1e-3f, $"the dot dropped from {before} to {lowest} while the snapped piece was held");
        // The left part of the dot shows the fill's green, not the empty dot's grey.
        var left = shot[(int)(dot.X + dot.Width * 0.2f), (int)(dot.Y + dot.Height / 2)];
        Assert.True(left.IsNear(Rgba.From(new SectionProgressView()._completedColor), 30), $"the dot's filled part shows {left}");
    }

    private static void HoldOnItsPlace(Player player, GameEntity deck)
    {
        var start = player.ScreenBox(deck.view.value.GameObject).Center;
        // The pointer's goal is shifted vertically from the piece's place by the configured
        // offset, converted from world units to pixels.
        var target = player.PlaceOnScreen(player.BoardPieceOf(deck)) + new Vector2(0, C.Config.levelConfig.pieceYOffset * player.camera.PixelsPerWorldUnit);
        player.XLiftAndCarry(start, target);
    }
}
