/*
 * Builds small scenes through LevelBuilder and checks which are refused, with what message, and
 * what the accepted ones contain. Scene supplies a base that builds by itself, and a test adds one
 * or two shapes that should tip the outcome or leave it alone. Refusal returns the text of the
 * exception, while Sprite and MediumLine read the built bundle back and return decoded images for
 * pixel checks. A successful build hands over a picture that the caller must dispose. The last
 * test skips the builder and calls the contrast measure directly.
 */
using PicturePuzzle.ContentBuilder;
using PicturePuzzle.Engine.Bundles;
using SkiaSharp;

namespace PicturePuzzle.Bundles.Tests;

/// <summary>
/// The builder refuses a picture a player could not read, measured on the rendered pieces: a small
/// scene of twelve plainly different discs, with one pair or piece of each kind added to its first section.
/// </summary>
public sealed class PictureChecksTests
{
    /// <summary>
    /// Scene takes one entry for each disc by s * 4 + i, which runs from 0 to 11, so the list must
    /// not get shorter. Two discs that looked alike could be refused as twins and fail unrelated
    /// tests.
    /// </summary>
    private static readonly string[] Colours =
    [
        "#d9534f", "#ee9b4a", "#f5cf5c", "#6f9d58", "#5fa8a0", "#8fb8de",
        "#b48cc8", "#8a5a3a", "#eba3a0", "#46608a", "#968676", "#c38f6d",
    ];

    private static ShapeSpec Circle(string label, double x, double y, double r, string colour) =>
        new() { label = label, shape = "circle", v = [(float)x, (float)y, (float)r], color = colour };

    /// <summary>
    /// The discs stand at x 400 to 1600 and y 800, 1300 and 1800 with radius 110, so the lowest
    /// ends at y 1910. The tests put their own pieces from about y 2000 down, clear of the discs.
    /// </summary>
    private static SceneSource Scene(params ShapeSpec[] extra)
    {
        var scene = new SceneSource { number = 90, title = "fixture", sky = "#f3e3c8" };
        for (var s = 0; s < 3; s++)
        {
            var section = new SectionSpec();
            for (var i = 0; i < 4; i++)
            {
                var n = s * 4 + i;
                section.items.Add(Circle($"disc{(char)('a' + n)}", 400 + i * 400, 800 + s * 500, 110, Colours[n]));
            }
            scene.sections.Add(section);
        }
        // The extras follow the four discs of the first section, in the order given. That order is
        // also the drawing order the cover tests rely on, and the messages call this section 1.
        scene.sections[0].items.AddRange(extra);
        return scene;
    }

    /// <summary>
    /// Dispose runs when the build wrongly succeeds; Assert.Throws then fails the test for want of
    /// an exception.
    /// </summary>
    private static string Refusal(SceneSource scene) =>
        Assert.Throws<InvalidDataException>(() => LevelBuilder.Build(scene).picture.Dispose()).Message;

    /// <summary>The decoded sprite of the level node whose name ends with the label.</summary>
    private static PngImage Sprite(BuiltLevel level, string nameEnd)
    {
        var read = BundleReader.Read(level.levelBundle);
        Assert.True(read.Succeeded, read.Reason);
        // Single throws when no node or more than one matches, so the label must be unique among
        // the name endings of the level.
        var node = All(read.Bundle!.Root).Single(n => n.Name.EndsWith(nameEnd, StringComparison.Ordinal) || n.Name == nameEnd);
        // The Image component holds the sprite's key, and the pixels are looked up under it in the
        // bundle.
        return read.Bundle.Sprites[node.GetComponent(ComponentTypes.Image)!.Fields["sprite"]!.GetValue<string>()];
    }

    /// <summary>The medium outline of a piece: "{layer}_line_m" beside "{layer}_{label}".</summary>
    private static PngImage MediumLine(BuiltLevel level, string label)
    {
        var read = BundleReader.Read(level.levelBundle);
        var piece = All(read.Bundle!.Root).Single(n => n.Name.EndsWith("_" + label, StringComparison.Ordinal));
        // A piece named "3_chick" leads to the node "3_line_m".
        return Sprite(level, piece.Name.Split('_')[0] + "_line_m");
    }

    private static IEnumerable<BundleNode> All(BundleNode n) => n.Children.SelectMany(All).Prepend(n);

    /// <summary>
    /// Shows that the bare scene passes, so a refusal in another test comes from the shapes that
    /// test added.
    /// </summary>
    [Fact]
    public void TheFixtureSceneBuilds()
    {
        using var picture = LevelBuilder.Build(Scene()).picture;
    }

    /// <summary>
    /// The flag says whether the shape must end up with the same image as the "dot" of the test. In
    /// the first case the discs lie 600.5 units apart, which is 240.2 pixels, and the radius
    /// differs by 0.12 pixel.
    /// </summary>
    public static TheoryData<string, ShapeSpec, bool> Pairs() => new()
    {
        // 2.5 picture units are a pixel: a part of a pixel apart and a hair larger still renders other bytes
        { "the same disc at another sub-pixel place and a hair larger", Circle("spot", 1300.7, 2160.3, 60.3, "#5a3e2b"), true },
        { "the same disc in another colour", Circle("spot", 1300.7, 2160.3, 60, "#8fb8de"), false },
        { "an oval of the same colour", new ShapeSpec { label = "spot", shape = "ellipse", v = [1300.7f, 2160.3f, 80, 50], color = "#5a3e2b" }, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void APairThatLooksTheSameBecomesOneImageAndAPlainlyDifferentOneStaysItsOwn(string why, ShapeSpec other, bool twins)
    {
        var level = LevelBuilder.Build(Scene(Circle("dot", 700.2, 2160.1, 60, "#5a3e2b"), other));
        level.picture.Dispose();
        var (dot, spot) = (Sprite(level, "_dot"), Sprite(level, "_spot"));
        // The sizes are compared as well, since images of 2 by 8 and 4 by 4 pixels have equally
        // many bytes.
        var same = dot.Width == spot.Width && dot.Height == spot.Height && dot.Rgba.AsSpan().SequenceEqual(spot.Rgba);
        Assert.True(same == twins, why);
    }

    [Fact]
    public void APairThatLooksTheSameAtAnotherSizeIsRefused()
    {
        // The deck fits every piece into its slot: a small disc and a large one of one colour are the same there.
        var message = Refusal(Scene(Circle("dot", 700, 2160, 50, "#5a3e2b"), Circle("spot", 1300, 2160, 80, "#5a3e2b")));
        Assert.Contains("\"dot\" and \"spot\" of section 1 look the same", message);
    }

    [Fact]
    public void APieceWithAnEmptyImageIsRefused()
    {
        // An eight-digit colour starts with its alpha, so the leading 00 makes this disc fully
        // transparent.
        Assert.Contains("\"ghost\" draws no visible pixel", Refusal(Scene(Circle("ghost", 1000, 2160, 80, "#00ffffff"))));
    }

    /// <summary>
    /// The pebble beneath spans x 920 to 1080 and y 2070 to 2230. The first lid, x 850 to 1150 and
    /// y 2000 to 2300, covers it whole; the second starts at x 1040 and takes about a fifth of the
    /// disc. A null refusal means the scene must build.
    /// </summary>
    public static TheoryData<string, ShapeSpec, string?> Covers() => new()
    {
        { "an opaque piece", new ShapeSpec { label = "lid", shape = "rect", v = [850, 2000, 300, 300], color = "#5fa8a0" }, "\"pebble\" keeps 0 % of itself in view" },
        { "a piece over its edge", new ShapeSpec { label = "lid", shape = "rect", v = [1040, 2000, 300, 300], color = "#5fa8a0" }, null },
        { "a see-through effect", new ShapeSpec { label = "glow", role = "effect", shape = "rect", v = [850, 2000, 300, 300], color = "#50fff0c8" }, null },
        {
            "an effect that fades away",
            new ShapeSpec { label = "fog", role = "effect", shape = "rect", v = [850, 2000, 300, 300], color = "#f3efe8", anim = [new AnimSpec { kind = "Hide" }] },
            null
        },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void APieceThatWhatIsDrawnAfterItHidesIsRefused(string why, ShapeSpec over, string? refusal)
    {
        var scene = Scene(Circle("pebble", 1000, 2150, 80, "#5a3e2b"), over);
        // An accepted scene needs no assertion, because a refusal would surface as an exception
        // and fail the test.
        if (refusal == null) LevelBuilder.Build(scene).picture.Dispose();
        else Assert.True(Refusal(scene).Contains(refusal), why);
    }

    [Fact]
    public void AnInactivePieceMayLieUnderOthers()
    {
        var shutter = Circle("shutter", 1000, 2150, 80, "#5a3e2b");
        // The lid covers this disc as fully as in the refused case of an opaque piece; the hidden
        // flag is what lets it pass.
        shutter.hidden = true;
        LevelBuilder.Build(Scene(shutter, new ShapeSpec { label = "lid", shape = "rect", v = [850, 2000, 300, 300], color = "#5fa8a0" })).picture.Dispose();
    }

    /// <summary>
    /// At 2.5 units a pixel the rope is 4.8 pixels thick when refused and 9.6 when accepted. The
    /// accepted surf is 80 units thick, about 16 canvas units at a fifth of its size.
    /// </summary>
    public static TheoryData<ShapeSpec, string?> Widths() => new()
    {
        { new ShapeSpec { label = "rope", shape = "rect", v = [1000, 2000, 12, 200], color = "#5a3e2b" }, "picture units at its thickest" },
        { new ShapeSpec { label = "rope", shape = "rect", v = [1000, 2000, 24, 200], color = "#5a3e2b" }, null },
        // 1400 units long: the deck shows it at a fifth of its size, 50 units thick there are 10 canvas units
        { new ShapeSpec { label = "surf", shape = "rect", v = [300, 2200, 1400, 50], color = "#5a3e2b" }, "canvas units at its thickest in its deck slot" },
        { new ShapeSpec { label = "surf", shape = "rect", v = [300, 2200, 1400, 80], color = "#5a3e2b" }, null },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void APieceTooThinOnThePictureOrInItsDeckSlotIsRefused(ShapeSpec piece, string? refusal)
    {
        var scene = Scene(piece);
        if (refusal == null) LevelBuilder.Build(scene).picture.Dispose();
        else Assert.Contains(refusal, Refusal(scene));
    }

    /// <summary>
    /// The chick spans y 2070 to 2230. A band from 1900 to 2000 misses it, one from 1900 to 4400
    /// lies behind all of it, and one from 2150 to 2550 lies behind its lower half.
    /// </summary>
    public static TheoryData<string, float, float> Grounds() => new()
    {
        // the piece's place on the light sky, on a dark band, and half on each
        { "light", 1900, 100 },
        { "dark", 1900, 2500 },
        { "both", 2150, 400 },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void AnOutlineTakesTheInkThatStandsOutFromTheGroundAroundIt(string ground, float bandTop, float bandHeight)
    {
        var scene = Scene(Circle("chick", 1000, 2150, 80, "#fbf6ee"));
        scene.decor.Add(new ShapeSpec { label = "hole", shape = "rect", v = [0, bandTop, 2000, bandHeight], color = "#3b2a1e" });
        var level = LevelBuilder.Build(scene);
        level.picture.Dispose();
        var line = MediumLine(level, "chick");
        var light = 0;
        var dark = 0;
        for (var i = 0; i < line.Rgba.Length; i += 4)
        {
            // Pixels with alpha below 150 are skipped, so that the soft edge of the stroke is not
            // counted. Red alone then tells the inks apart, and values from 120 to 200 count as
            // neither.
            if (line.Rgba[i + 3] < 150) continue;
            if (line.Rgba[i] > 200) light++;
            else if (line.Rgba[i] < 120) dark++;
        }
        var (wantLight, wantDark) = ground switch { "light" => (false, true), "dark" => (true, false), _ => (true, true) };
        // Both directions are checked: the expected ink must be there and the other must be
        // absent.
        Assert.True(light > 0 == wantLight && dark > 0 == wantDark, $"{ground}: {light} light and {dark} dark pixels of ink");
    }

    [Fact]
    public void BrownInkOnTheBrownHoleDoesNotStandOut()
    {
        // The chick's hard outline as it was, on the birdhouse's entrance: no contrast at all.
        var px = new SKRectI(0, 0, 40, 40);
        using var stroke = PictureChecks.Decode(Painter.Render(px, c => c.DrawCircle(50, 50, 30, new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = SKColors.Black })));
        using var shape = PictureChecks.Decode(Painter.Render(px, c => c.DrawCircle(50, 50, 30, new SKPaint { Color = SKColors.Black })));
        using var hole = PictureChecks.Decode(Painter.Render(px, c => c.Clear(Painter.Ink)));
        var at = new SKPointI(0, 0);
        // The hole is filled with Painter.Ink itself, so an outline in that ink must fall below
        // the limit. The light ink at the same alpha and place must reach it, which shows that the
        // ink makes the difference and not the shape.
        Assert.True(PictureChecks.OutlineContrast(stroke, shape, at, hole, Painter.Ink.WithAlpha(150)) < PictureChecks.MinOutlineContrast);
        Assert.True(PictureChecks.OutlineContrast(stroke, shape, at, hole, Painter.LightInk.WithAlpha(150)) >= PictureChecks.MinOutlineContrast);
    }
}
