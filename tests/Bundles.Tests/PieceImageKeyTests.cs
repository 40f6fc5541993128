/*
 * Checks when Painter.ImageKey gives two shapes one key and when it gives none. Wheel makes a disc
 * with a hub as its detail, and each case changes one thing about a reference wheel and states
 * whether the key should still match.
 */
using PicturePuzzle.ContentBuilder;

namespace PicturePuzzle.Bundles.Tests;

/// <summary>The builder reuses one rendering for pieces that are the same picture shifted by whole pixels, and only for them.</summary>
public sealed class PieceImageKeyTests
{
    private static ShapeSpec Wheel(float x, float y, float hubRadius = 58.7f, string hubColor = "#8c8c8c", float hubDx = 0) => new()
    {
        label = "wheel", shape = "circle", v = [x, y, 146.8f], color = "#5a3e2b",
        detail = [new ShapeSpec { label = "hub", shape = "circle", v = [x + hubDx, y, hubRadius], color = hubColor }],
    };

    /// <summary>
    /// The other wheel is 1293.6 - 608.6 = 685 units away, a whole 274 pixels. A shift of 2.5 units
    /// is one pixel and keeps the key; a shift of 1 unit is 0.4 pixel and changes it.
    /// </summary>
    public static TheoryData<string, ShapeSpec, bool> Cases() => new()
    {
        // 2.5 picture units are one pixel: the car's two wheels lie 274 pixels apart
        { "the car's other wheel", Wheel(1293.6f, 1961.1f), true },
        { "a whole pixel lower", Wheel(608.6f, 1963.6f), true },
        { "a part of a pixel across", Wheel(609.6f, 1961.1f), false },
        { "a larger hub", Wheel(1293.6f, 1961.1f, hubRadius: 60), false },
        { "another hub colour", Wheel(1293.6f, 1961.1f, hubColor: "#8c8c8d"), false },
        { "the hub off centre", Wheel(1293.6f, 1961.1f, hubDx: 1), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyTheSamePictureAtTheSameSubPixelOffsetSharesAKey(string why, ShapeSpec other, bool shared)
    {
        var wheel = Wheel(608.6f, 1961.1f);
        var key = Painter.ImageKey(wheel, Painter.SpriteBounds(wheel));
        // Without this check two null keys would compare equal and pass for a shared one.
        Assert.NotNull(key);
        Assert.True(shared == (key == Painter.ImageKey(other, Painter.SpriteBounds(other))), why);
    }

    [Fact]
    public void PathShapesAreNeverShared()
    {
        var path = new ShapeSpec { label = "leaf", shape = "path", d = "M 10 10 L 60 10 L 30 50 Z", color = "#448844" };
        Assert.Null(Painter.ImageKey(path, Painter.SpriteBounds(path)));
        var wheel = Wheel(608.6f, 1961.1f);
        // A path among the details is enough to lose the key, even though the outer shape is a
        // circle.
        wheel.detail.Add(path);
        Assert.Null(Painter.ImageKey(wheel, Painter.SpriteBounds(wheel)));
    }
}
