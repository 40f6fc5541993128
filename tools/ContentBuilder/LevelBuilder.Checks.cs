using System.Globalization;
using SkiaSharp;

namespace PicturePuzzle.ContentBuilder;

/// <summary>A piece as the level holds it: its sprite, where the sprite stands and its pixels.</summary>
internal sealed record PlacedPiece(ShapeSpec spec, int section, SKRectI px, byte[] png, SKBitmap pixels);

/// <summary>The builder refuses what a player could not read; see <see cref="PictureChecks"/> for the measures.</summary>
public sealed partial class LevelBuilder
{
    /// <summary>A piece the player takes from the deck: not one the level keeps inactive, nor one an animation root stands in for.</summary>
    private bool InDeck(ShapeSpec piece) => !piece.hidden && !IsReplaced(piece);

    private bool IsReplaced(ShapeSpec piece) =>
        _scene.sections.SelectMany(s => s.items).Any(i => i.role == "root" && i.of == piece.label);

    /// <summary>An earlier deck piece of the section whose image looks the same and is the same size give or take a pixel.</summary>
    private PlacedPiece? LookAlikeBefore(SKBitmap pixels, SKRectI px) =>
        _placed.FirstOrDefault(p => p.section == _section && InDeck(p.spec)
            && Math.Abs(p.px.Width - px.Width) <= 1 && Math.Abs(p.px.Height - px.Height) <= 1
            && PictureChecks.Difference(p.pixels, pixels) < PictureChecks.LookAlikeDifference);

    /// <summary>
    /// The picture under each section's outlines as play shows it: the background, with the pieces of
    /// the sections before it in place.
    /// </summary>
    private void MakeGrounds(byte[] backgroundPng)
    {
        using var background = PictureChecks.Decode(backgroundPng);
        for (var s = 0; s < _scene.sections.Count; s++)
        {
            var before = _scene.sections.Take(s).SelectMany(x => x.items).Where(i => i.role == "piece" && InDeck(i)).ToList();
            _grounds.Add(Painter.RenderPixels(Painter.WholePicture(), c =>
            {
                c.Save();
                c.ResetMatrix();
                c.DrawBitmap(background, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);
                c.Restore();
                foreach (var p in before) Painter.DrawShape(c, p);
            }));
        }
    }

    /// <summary>
    /// The brown ink where the picture around the piece's place is light, the light ink where it is dark,
    /// the brown ink cased in light where it is both; refuses an outline that none of them makes stand out.
    /// </summary>
    private OutlineInk OutlineInkOf(ShapeSpec item, int difficulty, SKRectI px)
    {
        var ground = _grounds[_section];
        var alpha = Painter.LineAlpha(difficulty);
        var at = new SKPointI(px.Left, px.Top);
        using var shape = Painter.RenderPixels(px, c => Painter.DrawShape(c, item));
        double Contrast(OutlineInk ink, params SKColor[] inks)
        {
            using var stroke = Painter.RenderPixels(px, c => Painter.DrawLine(c, item, difficulty, ink, strokeOnly: true));
            return PictureChecks.OutlineContrast(stroke, shape, at, ground, inks.Select(i => i.WithAlpha(alpha)).ToArray());
        }
        var dark = Contrast(OutlineInk.Dark, Painter.Ink);
        var light = Contrast(OutlineInk.Light, Painter.LightInk);
        if (Math.Max(dark, light) >= PictureChecks.MinOutlineContrast) return light > dark ? OutlineInk.Light : OutlineInk.Dark;
        var cased = Contrast(OutlineInk.Cased, Painter.Ink, Painter.LightInk);
        if (cased < PictureChecks.MinOutlineContrast)
            Refuse(
                $"{_scene.id}: the outline of \"{item.label}\" (difficulty {difficulty}) stands out by a contrast of {F(cased)} from the picture around its place, " +
                $"{PictureChecks.MinOutlineContrast} wanted along three quarters of it: give what lies around it one lighter or darker colour");
        return OutlineInk.Cased;
    }

    private void CheckPieces()
    {
        foreach (var p in _placed)
        {
            if (PictureChecks.DrawnPixels(p.pixels) < PictureChecks.MinVisiblePixels)
                Refuse($"{_scene.id}: \"{p.spec.label}\" draws no visible pixel: its image is empty");
        }
        var deck = _placed.Where(p => InDeck(p.spec)).ToList();
        CheckLookAlikes(deck);
        CheckShownShares();
        foreach (var p in deck) CheckThickness(p);
    }

    private void CheckLookAlikes(List<PlacedPiece> deck)
    {
        for (var i = 0; i < deck.Count; i++)
            for (var j = i + 1; j < deck.Count; j++)
            {
                var (a, b) = (deck[i], deck[j]);
                if (a.section != b.section || a.png.AsSpan().SequenceEqual(b.png)) continue;
                var difference = PictureChecks.Difference(a.pixels, b.pixels);
                if (difference < PictureChecks.LookAlikeDifference)
                    Refuse(
                        $"{_scene.id}: \"{a.spec.label}\" and \"{b.spec.label}\" of section {a.section + 1} look the same (difference {F(difference)}, " +
                        $"{PictureChecks.LookAlikeDifference} tells apart) but are not one image: draw them as one shape at one size, " +
                        "so either fits either place, or make them plainly different in shape or colour");
            }
    }

    /// <summary>
    /// Lays the finished picture out as the game does (tree order, later on top; lines, inactive
    /// pieces, pieces an animation root stands in for and effects that fade left out) and refuses a
    /// piece that what is drawn after it leaves less than its share in view.
    /// </summary>
    private void CheckShownShares()
    {
        var order = _scene.sections.SelectMany(s => s.items).Concat(_scene.final).Where(DrawnInFinishedPicture).ToList();
        var picture = Painter.WholePicture();
        using var later = new SKBitmap(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(later);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(Painter.PixelsPerUnit);
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var item = order[i];
            if (item.role == "piece" && _placed.FirstOrDefault(p => p.spec == item) is { } piece)
            {
                var share = ShownShare(piece, later);
                if (share < PictureChecks.MinShownShare)
                    Refuse(
                        $"{_scene.id}: \"{item.label}\" keeps {share:P0} of itself in view in the finished picture, {PictureChecks.MinShownShare:P0} wanted: " +
                        "what is drawn after it covers it; draw it later or move what lies over it");
            }
            Painter.DrawShape(canvas, item);
        }
    }

    private bool DrawnInFinishedPicture(ShapeSpec item) => item.role switch
    {
        "piece" => InDeck(item),
        // an effect that fades away leaves the picture
        _ => !item.anim.Any(a => a.kind == "Hide"),
    };

    private static float ShownShare(PlacedPiece piece, SKBitmap later)
    {
        var p = piece.pixels.GetPixelSpan();
        var l = later.GetPixelSpan();
        int drawn = 0, shown = 0;
        for (var y = 0; y < piece.pixels.Height; y++)
            for (var x = 0; x < piece.pixels.Width; x++)
            {
                if (p[(y * piece.pixels.Width + x) * 4 + 3] < PictureChecks.Opaque) continue;
                drawn++;
                int gx = piece.px.Left + x, gy = piece.px.Top + y;
                var outside = gx < 0 || gy < 0 || gx >= later.Width || gy >= later.Height;
                if (outside || l[(gy * later.Width + gx) * 4 + 3] < PictureChecks.Opaque) shown++;
            }
        return drawn == 0 ? 0 : (float)shown / drawn;
    }

    /// <summary>Refuses a piece too thin to see and take on the picture or in its deck slot.</summary>
    private void CheckThickness(PlacedPiece piece)
    {
        var units = PictureChecks.Thickness(piece.pixels) / Painter.PixelsPerUnit;
        if (units < PictureChecks.MinPictureThickness)
            Refuse(
                $"{_scene.id}: \"{piece.spec.label}\" is {F(units)} picture units at its thickest, {PictureChecks.MinPictureThickness} wanted on the picture");
        var scale = PictureChecks.DeckShownScale(piece.px.Width / Painter.PixelsPerUnit, piece.px.Height / Painter.PixelsPerUnit);
        if (units * scale < PictureChecks.MinDeckThickness)
            Refuse(
                $"{_scene.id}: \"{piece.spec.label}\" is {F(units * scale)} canvas units at its thickest in its deck slot, {PictureChecks.MinDeckThickness} wanted: " +
                "make it thicker or shorter");
    }

    /// <summary>When set, every refusal of the pictures' checks is handed here and the build goes on: an author's list of what to mend.</summary>
    public static Action<string>? Survey { get; set; }

    private static void Refuse(string reason)
    {
        if (Survey == null) throw new InvalidDataException(reason);
        Survey(reason);
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
