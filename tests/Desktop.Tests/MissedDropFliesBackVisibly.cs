/*
 * Drops a deck piece in the wrong place and watches its flight home frame by frame. The piece's
 * centre pixel is sampled while it is held, and each later frame above the deck must show nearly
 * the same colour at the piece's current centre. The run returns the mismatches, the number of
 * frames judged and whether the piece landed, and the assertions after it read these.
 */
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>A piece let go away from its place is seen all the way from the drop back into its deck slot.</summary>
public sealed class MissedDropFliesBackVisibly(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-flyback-")
{
    [Fact]
    public void EveryFrameOfTheFlightAboveTheDeckShowsThePiece()
    {
        var (misses, flightFrames, landed) = window.Run(host =>
        {
            var player = Player.InFirstLevel(host, folder);
            // InFirstLevel leaves disposal of the game to its caller.
            using var game = player.game;
            var pointer = player.pointer;

            var deck = player.PlayableDeckPieces().First();
            var obj = deck.view.value.GameObject!;
            var place = player.PlaceOnScreen(player.BoardPieceOf(deck));
            var box = player.ScreenBox(obj);
            var start = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
            // Far from its own place, over the picture.
            var drop = new Vector2(place.X < 270 ? 440 : 100, 330);
            // The drop point lies on the other half from the piece's own place: a place at X = 100
            // gives a drop at X = 440.
            pointer.PointerPosition = start;
            player.Frames(2);
            pointer.down = true;
            player.Frames(3);
            // Six steps of 8 pixels go 48 pixels straight up, since a piece leaves the deck only
            // on an upward drag.
            for (var i = 1; i <= 6; i++)
            {
                pointer.PointerPosition = start - new Vector2(0, 8 * i);
                player.Frames(1);
            }
            var from = pointer.PointerPosition;
            for (var i = 1; i <= 20; i++)
            {
                pointer.PointerPosition = Vector2.Lerp(from, drop, i / 20f);
                player.Frames(1);
            }
            // Lets the piece catch up with the pointer, so the reference colour is read at rest.
            player.Frames(40);
            Assert.True(deck.isOutOfScrollItem, "the piece was not lifted out of the deck");
            var held = window.Screenshot(host);
            var centre = Centre(player.ScreenBox(obj));
            var colour = held[(int)centre.X, (int)centre.Y];

            pointer.down = false;
            // DeckHeight is measured on a height of 1920 and scaled to the window: 480 in a window
            // 960 high would put the top at 720.
            var deckTop = WindowFixture.Height - WindowFixture.Height * GameScreenTemplate.DeckHeight / 1920f;
            var found = new List<string>();
            var frames = 0;
            // The first three frames run regardless, as the flight flag may not be up right after
            // release; 90 frames is the limit.
            for (var f = 0; f < 90 && (f < 3 || deck.isFlyToScroll); f++)
            {
                player.Frames(1);
                var c = Centre(player.ScreenBox(obj));
                // Frames near or inside the deck are neither judged nor counted.
                if (c.Y > deckTop - 20) continue;
                frames++;
                var p = window.Screenshot(host)[(int)c.X, (int)c.Y];
                // Collected instead of asserted, so a failure lists every bad frame.
                if (!p.IsNear(colour, 12)) found.Add($"frame {f}: {p} at ({(int)c.X},{(int)c.Y}), the piece is {colour}");
            }
            Assert.False(deck.hasMatched, "the drop matched");
            return (found, frames, !deck.isFlyToScroll && !deck.isOutOfScrollItem && Centre(player.ScreenBox(obj)).Y > deckTop);
        });
        // Without this minimum, a flight that was never sampled would pass with an empty list of
        // misses.
        Assert.True(flightFrames >= 5, $"the piece was above the deck for only {flightFrames} frames of its flight");
        Assert.True(misses.Count == 0, "the flying piece is not on screen:\n" + string.Join("\n", misses));
        Assert.True(landed, "the piece did not land back in the deck");
    }

    private static Vector2 Centre(Rect box) => new(box.X + box.Width / 2, box.Y + box.Height / 2);
}
