/*
 * Carries one deck piece to its place in a running first level and checks, by match flags and by
 * pixels, that it lands and shows there. Shots, boxes and flags are gathered inside window.Run
 * while the game is alive and compared afterwards. Dominant picks the piece's colour from the
 * earlier shot, and Count measures that colour at the place in both shots.
 */
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

public sealed class DraggedPieceFillsItsPlace(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-drag-")
{
    private static readonly Rgba Strip = Rgba.From(Palette.Track);

    [Fact]
    public void APieceCarriedFromTheDeckOntoItsPlaceMatchesAndShowsThere()
    {
        var (before, after, deckBox, placeBox, matched, boardMatched) = window.Run(host =>
        {
            var player = Player.InFirstLevel(host, folder);
            using var game = player.game;
            var pointer = player.pointer;
            Assert.False(Player.IsLoading, "the loading screen stayed");

            var before = window.Screenshot(host);
            // The piece whose colour differs most from what its place shows before it comes: a pale piece on its pale outline tells little.
            var deck = player.PlayableDeckPieces()
                .OrderBy(d =>
                {
                    var place = Clip(player.ScreenBox(player.BoardPieceOf(d).view.value.GameObject), before);
                    var tone = Dominant(before, player.ScreenBox(d.view.value.GameObject), p => !p.IsNear(Strip, 10));
                    // Ascending order puts the piece whose tone is rarest at its place first: 300
                    // near pixels in a 100 x 100 place score 0.03 and beat 0.4. The floor of 1
                    // avoids dividing by zero.
                    return Count(before, place, tone) / Math.Max(1f, place.Width * place.Height);
                })
                .FirstOrDefault() ?? throw new Xunit.Sdk.XunitException("no deck piece on screen");
            var board = player.BoardPieceOf(deck);
            Assert.False(board.hasMatched);
            // Both boxes are read before the drag, since deckBox must frame the piece where the
            // earlier shot shows it.
            var deckBox = player.ScreenBox(deck.view.value.GameObject);
            var placeBox = player.ScreenBox(board.view.value.GameObject);

            player.DragToItsPlace(deck);
            var matched = deck.hasMatched;
            // The board piece's show animation and the particles settle.
            player.Frames(90);
            return (before, window.Screenshot(host), deckBox, placeBox, matched, board.hasMatched);
        });

        Assert.True(matched, "the carried piece did not match");
        Assert.True(boardMatched, "the board piece was not marked matched");

        // The piece's own colour: the commonest tone of its deck copy that is not the strip.
        var colour = Dominant(before, deckBox, p => !p.IsNear(Strip, 10));
        var place = Clip(placeBox, before);
        int nearBefore = Count(before, place, colour), nearAfter = Count(after, place, colour);
        var changed = 0;
        for (var y = (int)place.Y; y < (int)(place.Y + place.Height); y++)
            for (var x = (int)place.X; x < (int)(place.X + place.Width); x++)
                if (!before[x, y].IsNear(after[x, y], 12)) changed++;
        // Taken from the clipped place, so the thresholds follow its visible part: 10,000 pixels
        // ask for more than 1,000 changed.
        var area = (int)(place.Width * place.Height);
        Assert.True(changed > area / 10, $"pixels changed at the place: {changed} of {area}");
        Assert.True(nearAfter > nearBefore + area / 10,
            $"piece colour {colour} at its place: {nearBefore} before, {nearAfter} after, of {area}");
    }

    private static Rect Clip(Rect box, PngImage shot)
    {
        // A box wholly off screen ends with a negative side, so the pixel loops read nothing: X
        // 600 in a 540-wide shot gives 539 - 600 = -61.
        var x0 = Math.Max(0, box.X);
        var y0 = Math.Max(0, box.Y);
        var x1 = Math.Min(shot.width - 1, box.X + box.Width);
        var y1 = Math.Min(shot.height - 1, box.Y + box.Height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rgba Dominant(PngImage shot, Rect box, Func<Rgba, bool> keep)
    {
        box = Clip(box, shot);
        var counts = new Dictionary<int, (int n, Rgba colour)>();
        for (var y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
            for (var x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                var p = shot[x, y];
                if (!keep(p)) continue;
                // Five bits per channel count near shades together: (200, 100, 50) becomes 25, 12,
                // 6 and key 25990. The first pixel met stands for its bucket, so the result is a
                // real pixel, not an average.
                var key = (p.r / 8) << 10 | (p.g / 8) << 5 | p.b / 8;
                counts[key] = counts.TryGetValue(key, out var c) ? (c.n + 1, c.colour) : (1, p);
            }
        Assert.NotEmpty(counts);
        return counts.Values.MaxBy(c => c.n).colour;
    }

    private static int Count(PngImage shot, Rect box, Rgba colour)
    {
        var n = 0;
        for (var y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
            for (var x = (int)box.X; x < (int)(box.X + box.Width); x++)
                if (shot[x, y].IsNear(colour, 12)) n++;
        return n;
    }
}
