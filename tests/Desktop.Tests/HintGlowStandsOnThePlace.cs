using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// In level 1 the hint's glow for the ground strip, whose place runs under the deck's edge, stands centred
/// on that place, and the strip dropped with the real X pointer where the glow shows fills it.
/// </summary>
public sealed class HintGlowStandsOnThePlace(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-hint-glow-")
{
    [Fact]
    public void TheGroundStripsGlowIsCentredOnItsPlaceAndADropThereFillsIt()
    {
        var (place, glow, matched) = window.Run(host =>
        {
            var player = Player.InFirstLevel(host, folder, windowPointer: true);
            using var game = player.game;
            var x = new XInput(player.Frames, () => game.Loop.Input.IsPointerDown);
            GameEntity? ground = null;
            for (var i = 0; i < 6 && ground == null; i++)
            {
                Assert.True(player.RunUntil(() => LevelLogicTools.GetNextPiece() != null, 10), "no next piece");
                var next = LevelLogicTools.GetNextPiece()!;
                if (player.BoardPieceOf(next).view.value.GameObject.Name.Contains("ground", StringComparison.Ordinal)) ground = next;
                else Drop(player, next, player.PlaceOnScreen(player.BoardPieceOf(next)));
            }
            Assert.NotNull(ground);
            var board = player.BoardPieceOf(ground!);
            Assert.True(player.RunUntil(() => !C.Game.hint.isUsing, 5), "the hint button stayed busy");
            x.Tap(player, "HintButton");
            Assert.True(player.RunUntil(() => C.Game.hint.blickView.FxObject!.ActiveSelf, 5), "the hint showed no sparkle");
            player.Frames(60);
            var at = player.PlaceOnScreen(board);
            // The sparks are random: the middle over many moments (the old glow stood 6 px above the place).
            var glow = Vector2.Zero;
            for (var i = 0; i < Samples; i++)
            {
                glow += GoldCentroid(window.Screenshot(host), at) / Samples;
                player.Frames(5);
            }
            Drop(player, ground!, glow);
            return (at, glow, ground!.hasMatched);
        });

        Assert.True(MathF.Abs(glow.X - place.X) < 4.8f && MathF.Abs(glow.Y - place.Y) < 4.8f, $"the glow centres on {glow}, the strip's place on {place}");
        Assert.True(matched, "the strip dropped on its glow was refused");
    }

    private const int Samples = 24;

    // Carries the piece with the real pointer so that it settles on the point (it rides above the pointer) and lets go.
    private static void Drop(Player player, GameEntity deck, Vector2 point)
    {
        ScrollCommands.ScrollToEntity(deck, 0.01f, () => { });
        player.Frames(60);
        var start = player.ScreenBox(deck.view.value.GameObject).Center;
        var target = point + new Vector2(0, C.Config.levelConfig.pieceYOffset * player.camera.PixelsPerWorldUnit);
        player.XLiftAndCarry(start, target);
        player.Settle(40);
        XInput.ButtonUp();
        player.Settle(30);
    }

    // The middle of the gold (warm, not blue) pixels around the place, each weighted by how gold it is.
    private static Vector2 GoldCentroid(PngImage shot, Vector2 around)
    {
        double sx = 0, sy = 0, n = 0;
        for (var y = (int)around.Y - 130; y < around.Y + 130; y++)
            for (var x = (int)around.X - 130; x < around.X + 130; x++)
            {
                if (x < 0 || y < 0 || x >= shot.width || y >= shot.height) continue;
                var p = shot[x, y];
                double w = p.r - p.b - 60;
                if (w <= 0 || p.g < p.b) continue;
                sx += w * x;
                sy += w * y;
                n += w;
            }
        Assert.True(n > 0, "no glow around the place");
        return new Vector2((float)(sx / n), (float)(sy / n));
    }
}
