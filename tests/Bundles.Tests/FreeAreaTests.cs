using System.Text.Json;
using PicturePuzzle.ContentBuilder;
using SkiaSharp;

namespace PicturePuzzle.Bundles.Tests;

/// <summary>The builder keeps every picture inside what the game screen leaves in view with the banner up.</summary>
public sealed class PicturesStayInTheFreeArea
{
    private static readonly List<SceneSource> _scenes = ContentBuild.LoadScenes(Path.Combine(Fixtures.ContentDir, "scenes"));

    private static SceneSource Cupcake() =>
        JsonSerializer.Deserialize<SceneSource>(File.ReadAllText(Path.Combine(Fixtures.ContentDir, "scenes", "12-cupcake.json")), SceneSource.Options)!;

    private static ShapeSpec Item(SceneSource s, string label) => s.sections.SelectMany(x => x.items).Single(i => i.label == label);

    public static TheoryData<string, string, Action<SceneSource>> OutOfArea() => new()
    {
        // The cherry under the ribbon and the section dots.
        { "under the top buttons", "cherry", s => Item(s, "cherry").v = [1000, 300, 90] },
        { "under the raised deck", "berry", s => Item(s, "berry").v = [550, 2380, 40] },
        { "past the window's side", "straw", s => Item(s, "straw").v = [1900, 600, 40, 900, 20] },
        { "a band rising under the buttons", "plate", s => Item(s, "plate").v = [0, 400, 2000, 300] },
        { "a band sunk under the deck", "plate", s => Item(s, "plate").v = [0, 2300, 2000, 200] },
        { "carried there by its animation", "straw", s => Item(s, "straw").anim =
            [new AnimSpec { kind = "Transform", tracks = [new TransformSequence { descs = [new TransformDesc { type = "Position", addValue = [0, 200, 0] }] }] }] },
        { "flown there along its path", "cherry", s => Item(s, "cherry").anim =
            [new AnimSpec { kind = "Path", points = [[1000, 880], [1000, 200]] }] },
        { "a sun of the decor", "sun", s => s.decor.Add(new ShapeSpec { label = "sun", shape = "circle", v = [1650, 350, 150] }) },
    };

    [Theory]
    [MemberData(nameof(OutOfArea))]
    public void ASceneReachingOutsideTheAreaIsRefused(string why, string label, Action<SceneSource> change)
    {
        var scene = Cupcake();
        change(scene);
        var e = Assert.Throws<InvalidDataException>(() => LevelBuilder.Build(scene));
        Assert.Contains($"\"{label}\"", e.Message);
        Assert.True(e.Message.Contains("outside the area"), why);
    }

    private const string Sky = "#3a6ea5";

    /// <summary>
    /// Ground as a piece may run on under the deck and past both sides; a band of the decor is backdrop
    /// and may run under the buttons too. A shape one unit short of the picture's width is no band: it is
    /// an object, and the same shape is refused. (A band's top must still show: see <see cref="OutOfArea"/>.)
    /// </summary>
    [Theory]
    [InlineData("ground under the deck", 0f, true)]
    [InlineData("ground under the deck", 1f, false)]
    [InlineData("sky under the buttons", 0f, true)]
    [InlineData("sky under the buttons", 1f, false)]
    public void BandsOfGroundAndSkyMayRunPastTheEdges(string what, float shortOfTheSides, bool allowed)
    {
        var scene = Cupcake();
        var ground = what.StartsWith("ground");
        var band = ground ? Item(scene, "plate") : new ShapeSpec { label = "deep", shape = "rect", color = Sky };
        band.v = ground ? [shortOfTheSides, 2080, 2000 - 2 * shortOfTheSides, 420] : [shortOfTheSides, 0, 2000 - 2 * shortOfTheSides, 700];
        if (!ground) scene.decor.Add(band);
        var bounds = FreeArea.ShapeBounds(band);
        Assert.True(ground ? bounds.Bottom > FreeArea.Rect.Bottom : bounds.Top < FreeArea.Rect.Top, $"{what}: the shape stays inside the area");
        Assert.Equal(allowed, FreeArea.IsBand(band));

        if (!allowed)
        {
            var e = Assert.Throws<InvalidDataException>(() => LevelBuilder.Build(scene));
            Assert.Contains($"\"{band.label}\"", e.Message);
            Assert.Contains("outside the area", e.Message);
            return;
        }
        using var picture = LevelBuilder.Build(scene).picture;
        // The band is drawn out to the picture's edge, not cut at the area's.
        var (x, y) = (picture.Width / 2, ground ? picture.Height - 2 : 1);
        Assert.Equal(SKColor.Parse(band.color), picture.GetPixel(x, y).WithAlpha(255));
    }

    [Fact]
    public void EveryShippedSceneLiesInTheFreeArea()
    {
        Assert.All(_scenes, s => Assert.Empty(FreeArea.Outside(s, FreeArea.Rect).Select(o => $"{s.id} {o.label} {o.bounds}")));
    }
}
