using System.Text.Json;
using PicturePuzzle.ContentBuilder;

namespace PicturePuzzle.Bundles.Tests;

/// <summary>The builder keeps every picture inside what the game screen leaves in view with the banner up.</summary>
public sealed class PicturesStayInTheFreeArea
{
    private static readonly List<SceneSource> _scenes = ContentBuild.LoadScenes(Path.Combine(Fixtures.ContentDir, "scenes"));

    private static SceneSource Cupcake() =>
        JsonSerializer.Deserialize<SceneSource>(File.ReadAllText(Path.Combine(Fixtures.ContentDir, "scenes", "12-cupcake.json")), SceneSource.Options)!;

    private static ShapeSpec Item(SceneSource s, string label) => s.sections.SelectMany(x => x.items).Single(i => i.label == label);

    [Fact]
    public void TheAreaEndsUnderTheTopButtonsAndOnTheRaisedDeck()
    {
        // Worked out by hand from the game screen: picture scale 0.64, centre 1259.4 up the canvas
        // with the banner, top buttons down to 1720, deck top at 557.75, canvas 1080 wide.
        var exact = FreeArea.Compute(margin: 0);
        Assert.Equal(156.25, exact.Left, 0.01);
        Assert.Equal(1843.75, exact.Right, 0.01);
        Assert.Equal(530.27, exact.Top, 0.01);
        Assert.Equal(2346.29, exact.Bottom, 0.01);
    }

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

    [Fact]
    public void BandsOfGroundAndSkyMayRunPastTheEdges()
    {
        var scene = Cupcake();
        // Ground as a piece runs on under the deck; a band of the decor may run under the buttons too.
        Item(scene, "plate").v = [0, 2080, 2000, 420];
        scene.decor.Add(new ShapeSpec { label = "deep", shape = "rect", v = [0, 0, 2000, 700] });
        LevelBuilder.Build(scene).picture.Dispose();
    }

    [Fact]
    public void EveryShippedSceneLiesInTheFreeArea()
    {
        Assert.All(_scenes, s => Assert.Empty(FreeArea.Outside(s, FreeArea.Rect).Select(o => $"{s.id} {o.label} {o.bounds}")));
    }
}
