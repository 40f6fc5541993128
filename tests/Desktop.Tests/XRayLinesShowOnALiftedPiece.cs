using static PicturePuzzle.Desktop.Tests.PaletteShades;
using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The x-ray challenge in the real window: its new-element dialog shows a lifted piece with the hidden
/// lines under it drawn through it and its outline lit, with the shipped settings and with every line an
/// x-ray line; and (with every line an x-ray line, so a piece's place holds another one) a piece lifted
/// with the real X pointer over an x-ray line shows that line drawn through it.
/// </summary>
public sealed class XRayLinesShowOnALiftedPiece(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-xray-", accepted: false)
{
    private static readonly Rgba Gold = Rgba.From(GameScreenTemplate.Gold);
    private bool _lifted;
    private Rect _lineBox;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheDialogLightsAnOutlineAndALiftedPieceShowsTheXRayLineUnderIt(bool allLinesXRay)
    {
        ChallengeSeed.Write(folder, 2);
        await using var server = await ChallengeSeed.Server();
        var settings = ChallengeSeed.SettingsFor(server);

        var (dialogShot, frameBox, liftedShot, pieceBox, throughDialog) = window.Run(host =>
        {
            GameReset.All();
            using var game = GameApp.Start(host, host.Input, folder, settings);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            XInput.Focus();
            Assert.True(player.RunUntil(() => C.Game.hasServices && C.Game.challengeMetaEntity != null, 20), "no challenge meta");
            if (allLinesXRay) ChallengeSeed.AllLinesXRay("lvl_reg_00023");
            ChallengeSeed.StartFromTheTab(player);
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.ChallengeNewElementDialog) != null, 5), "no new-element dialog");
            player.Frames(120);
            var dialog = Player.Screen(EScreenState.ChallengeNewElementDialog)!.instance.value;
            var frameBox = player.ScreenBox(dialog.Find("Panel/Piece")!);
            var dialogShot = window.Screenshot(host);
            var throughDialog = HiddenLinesDrawn(player, dialog);
            var cont = player.ScreenBox(dialog.Find("Panel/Continue")!);
            XInput.Click(cont.Center.X, cont.Center.Y);
            Assert.True(player.RunUntil(() => Player.Screen(EScreenState.ChallengeNewElementDialog) == null, 3), "the dialog stayed");
            player.Frames(60);
            if (!allLinesXRay) return (dialogShot, frameBox, dialogShot, default(Rect), throughDialog);

            // A piece of an x-ray line whose place holds another shown x-ray line, carried there and held.
            bool InStrip(GameEntity d)
            {
                var b = player.ScreenBox(d.view.value.GameObject);
                return b.Y + b.Height / 2 > WindowFixture.Height * 0.6f && b.Y + b.Height / 2 < WindowFixture.Height;
            }
            // Another shown x-ray line that lies wholly inside the piece's place, so the piece covers it there.
            Rect? LineUnder(GameEntity d)
            {
                var place = player.ScreenBox(player.BoardPieceOf(d).view.value.GameObject);
                bool Inside(Rect r) => r.X >= place.X - 4 && r.Y >= place.Y - 4 && r.X + r.Width <= place.X + place.Width + 4 && r.Y + r.Height <= place.Y + place.Height + 4;
                var line = C.Game.GetGroup(GameMatcher.LineShowed).GetEntities().FirstOrDefault(l => l.hasInstance && l.layerId.value != d.layerId.value
                    && C.Game.level.desc.IsXRayLine(l) && Inside(player.ScreenBox(l.instance.value)));
                return line == null ? null : player.ScreenBox(line.instance.value);
            }
            bool OverAnotherLine(GameEntity d) => LineUnder(d) != null;
            GameEntity? Candidate() => player.PlayableDeckPieces().FirstOrDefault(d => InStrip(d) && OverAnotherLine(d));
            // The deck may hold it out of view: it scrolls there, as a hint would.
            var wanted = C.Game.GetGroup(GameMatcher.DeckPiece).GetEntities().FirstOrDefault(d => d.isEnabled && !d.hasMatched && d.hasView && OverAnotherLine(d));
            Assert.True(wanted != null, "no dealt piece whose place holds another x-ray line");
            if (Candidate() == null) ScrollCommands.ScrollToEntity(wanted, 0.2f, () => { });
            Assert.True(player.RunUntil(() => Candidate() != null, 8), "no deck piece whose place holds another x-ray line in view");
            player.Frames(30);
            var deck = Candidate()!;
            _lineBox = LineUnder(deck)!.Value;
            var box = player.ScreenBox(deck.view.value.GameObject);
            var start = box.Center;
            var place = player.PlaceOnScreen(player.BoardPieceOf(deck));
            // Held off its place a little, so it stays lifted and does not match.
            var target = place + new Vector2(0, C.Config.levelConfig.pieceYOffset * player.camera.PixelsPerWorldUnit);
            player.XLiftAndCarry(start, target);
            player.Settle(40);
            var liftedShot = window.Screenshot(host);
            _lifted = deck.isOutOfScrollItem;
            var pieceBox = player.ScreenBox(deck.view.value.GameObject);
            XInput.ButtonUp();
            player.Settle(5);
            return (dialogShot, frameBox, liftedShot, pieceBox, throughDialog);
        });

        // The dialog's piece frame carries the level piece's outline lit in gold, not a plain square.
        // Inside the frame's inscribed ellipse, clear of its rounded corners, where a glow behind it would show.
        var gold = 0;
        for (var y = (int)frameBox.Y; y < (int)(frameBox.Y + frameBox.Height); y++)
            for (var x = (int)frameBox.X; x < (int)(frameBox.X + frameBox.Width); x++)
            {
                var dx = (x - frameBox.Center.X) / (frameBox.Width * 0.48f);
                var dy = (y - frameBox.Center.Y) / (frameBox.Height * 0.48f);
                if (dx * dx + dy * dy <= 1 && IsGoldLit(dialogShot[x, y])) gold++;
            }
        Assert.True(gold > 10, $"gold outline pixels in the dialog's piece frame {frameBox}: {gold}");
        Assert.True(throughDialog > 30, $"the dialog's piece shows {throughDialog} pixels of hidden lines through it");
        if (!allLinesXRay) return;

        Assert.True(_lifted, "the piece did not lift");
        // The other line's ink drawn through the lifted piece, which covers that line's place: the
        // middle band of the line's box, clear of the piece's own edges.
        var x0 = Math.Max(pieceBox.X + 6, _lineBox.X);
        var x1 = Math.Min(pieceBox.X + pieceBox.Width - 6, _lineBox.X + _lineBox.Width);
        var under = new Rect(x0, _lineBox.Y + _lineBox.Height * 0.3f, x1 - x0, _lineBox.Height * 0.4f);
        // Darker than the piece itself, taken at the band's middle, where no line runs.
        var piece = liftedShot[(int)under.Center.X, (int)under.Center.Y];
        var ink = 0;
        for (var y = (int)under.Y; y < (int)(under.Y + under.Height); y++)
            for (var x = (int)under.X; x < (int)(under.X + under.Width); x++)
            {
                var p = liftedShot[x, y];
                if (piece.r + piece.g + piece.b - (p.r + p.g + p.b) > 45) ink++;
            }
        Assert.True(ink > 15, $"x-ray ink through the lifted piece over the line at {under}: {ink} pixels");
    }

    /// <summary>Gold, or gold blended over the card where the light's line is thin: strongly yellow, not orange like a beak.</summary>
    private static bool IsGoldLit(Rgba p) => p.IsNear(Gold, 60) || (p.r - p.b > 80 && p.g - p.b > 50 && p.r - p.g <= 65);

    /// <summary>
    /// The pixels the dialog's hidden lines change on its piece: each lies inside the piece frame, crosses
    /// the lifted piece, and the piece drawn without them differs there.
    /// </summary>
    private int HiddenLinesDrawn(Player player, GameObject dialog)
    {
        var frameBox = player.ScreenBox(dialog.Find("Panel/Piece")!);
        var art = dialog.Find("Panel/Piece/Art")!;
        var artBox = player.ScreenBox(art);
        var lines = art.Transform.Children.Select(c => c.GameObject).Where(c => c.Name == ChallengeNewElementDialog.XRayLineName).ToList();
        Assert.True(lines.Count > 0, "the dialog's piece has no hidden line drawn through it");
        foreach (var line in lines)
        {
            var b = player.ScreenBox(line);
            Assert.True(b.X >= frameBox.X - 2 && b.Y >= frameBox.Y - 2 && b.X + b.Width <= frameBox.X + frameBox.Width + 2 && b.Y + b.Height <= frameBox.Y + frameBox.Height + 2,
                $"a hidden line at {b} lies outside the piece frame at {frameBox}");
            Assert.True(b.Overlaps(artBox),
                $"a hidden line at {b} does not cross the piece at {artBox}");
        }
        player.Frames(1);
        var with = window.Screenshot(player.host);
        foreach (var line in lines) line.SetActive(false);
        player.Frames(1);
        var without = window.Screenshot(player.host);
        foreach (var line in lines) line.SetActive(true);
        // On the piece itself: its box less the frame's card showing round its shape.
        var card = Rgba.From(Palette.Track);
        var changed = 0;
        for (var y = (int)artBox.Y; y < artBox.Y + artBox.Height; y++)
            for (var x = (int)artBox.X; x < artBox.X + artBox.Width; x++)
                if (!without[x, y].IsNear(card, 12) && !with[x, y].IsNear(without[x, y], 24)) changed++;
        return changed;
    }

}
