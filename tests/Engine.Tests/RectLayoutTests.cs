using System.Numerics;

namespace PicturePuzzle.Engine.Tests;

public class RectLayoutTests
{
    // A 1000 x 2000 parent centred at the origin, unscaled: world units equal canvas units.
    private static GameObject Parent() => new("Parent") { Rect = RectLayout.Anchored(Anchor.Centre, (1000, 2000)) };

    public static TheoryData<string, RectLayout, Vector2, Vector2> Cases => new()
    {
        { "centre", RectLayout.Anchored(Anchor.Centre, (100, 50)), new(-50, -25), new(50, 25) },
        { "centre moved", RectLayout.Anchored(Anchor.Centre, (100, 50), (30, -40)), new(-20, -65), new(80, -15) },
        { "bottom-left, pivot at corner", RectLayout.Anchored(Anchor.BottomLeft, (100, 50), (10, 20), (0, 0)), new(-490, -980), new(-390, -930) },
        { "bottom-centre, centre pivot", RectLayout.Anchored(Anchor.BottomCentre, (480, 140), (0, 220)), new(-240, -850), new(240, -710) },
        { "top-right, pivot at corner", RectLayout.Anchored(Anchor.TopRight, (200, 100), (-10, -10), (1, 1)), new(290, 890), new(490, 990) },
        { "fill with insets", RectLayout.Stretch(left: 10, top: 20, right: 30, bottom: 40), new(-490, -960), new(470, 980) },
        { "stretch along the top", RectLayout.Anchored(Anchor.StretchTop, (-100, 80), (0, -40)), new(-450, 920), new(450, 1000) },
        { "stretch down the left", RectLayout.Anchored(Anchor.StretchLeft, (120, 0), (60, 0)), new(-500, -1000), new(-380, 1000) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WorldCornersFollowAnchorsPivotAndSize(string _, RectLayout layout, Vector2 min, Vector2 max)
    {
        var child = new GameObject("Child") { Rect = layout };
        Parent().Child(child);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.Transform.GetWorldCorners(corners);
        AssertNear(min, new Vector2(corners[0].X, corners[0].Y));
        AssertNear(max, new Vector2(corners[2].X, corners[2].Y));
    }

    [Fact]
    public void ScaledAndRotatedParentCarriesItsChildren()
    {
        var parent = Parent();
        parent.Transform.LocalScale = new Vector3(2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new GameObject("Child") { Rect = RectLayout.Anchored(Anchor.Centre, (10, 10), (100, 0)) };
        parent.Child(child);
        var p = child.Transform.Position;
        AssertNear(new Vector2(0, 200), new Vector2(p.X, p.Y));
    }

    [Fact]
    public void RotationAboutYIsDrawnFlattened()
    {
        var box = new GameObject("Box") { Rect = RectLayout.Anchored(Anchor.Centre, (100, 100)) };
        Span<Vector3> c = stackalloc Vector3[4];
        box.Transform.LocalEulerAngles = new Vector3(0, 60, 0);
        box.Transform.GetWorldCorners(c);
        Assert.Equal(50, c[2].X - c[1].X, 2);
        Assert.Equal(100, c[1].Y - c[0].Y, 2);
        Assert.Equal(new Vector3(0, 60, 0), box.Transform.LocalEulerAngles);
    }

    [Fact]
    public void ParentResizeMovesAnchoredChildren()
    {
        var parent = Parent();
        var corner = new GameObject("Corner") { Rect = RectLayout.Anchored(Anchor.TopRight, (10, 10), pivot: (1, 1)) };
        parent.Child(corner);
        parent.Transform.SizeDelta = new Vector2(400, 400);
        AssertNear(new Vector2(200, 200), new Vector2(corner.Transform.Position.X, corner.Transform.Position.Y));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldPlacementOnlyWhenAsked(bool keepWorld)
    {
        var a = Parent();
        var b = new GameObject("B") { Rect = RectLayout.Anchored(Anchor.Centre, (100, 100), (300, 300)) };
        b.Transform.LocalScale = new Vector3(0.5f);
        b.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var child = new GameObject("Child") { Rect = RectLayout.Anchored(Anchor.Centre, (10, 10), (50, 0)) };
        a.Child(child);
        var world = child.Transform.Position;

        child.Transform.SetParent(b.Transform, keepWorld);

        if (keepWorld)
        {
            AssertNear(new Vector2(world.X, world.Y), new Vector2(child.Transform.Position.X, child.Transform.Position.Y));
            Assert.Equal(2, child.Transform.LocalScale.X, 3);
            Assert.Equal(330, child.Transform.LocalEulerAngles.Z, 2);
        }
        else
        {
            Assert.Equal(new Vector2(50, 0), child.Transform.AnchoredPosition);
            Assert.Equal(Vector3.One, child.Transform.LocalScale);
        }
        Assert.Same(b.Transform, child.Transform.Parent);
    }

    [Fact]
    public void TemplateShorthandOnRectBuildsTheSameLayout() =>
        Assert.Equal(RectLayout.Anchored(Anchor.BottomCentre, (480, 140), (0, 220)),
            new GameObject("PlayButton") { Rect = Rect.Anchored(Anchor.BottomCentre, size: (480, 140), pos: (0, 220)) }.Rect);

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
