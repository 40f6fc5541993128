using System.Numerics;

namespace PicturePuzzle.Engine.Tests.Particles;

public class BezierCurvePointsGoByLength : EngineFixture
{
    private static BezierCurve Curve(bool closed, params Vector2[] points)
    {
        var curve = new BezierCurve { IsClosedPath = closed, Resolution = 20 };
        new GameObject("curve").With(curve);
        foreach (var p in points) curve.AddPoint(p);
        return curve;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 100f, 0f)]   // by length, not by segment: the second segment is three times longer
    [InlineData(0.25f, 50f, 0f)]
    [InlineData(0.75f, 150f, 0f)]
    [InlineData(1f, 200f, 0f)]
    [InlineData(2f, 200f, 0f)]     // fractions clamp
    [InlineData(float.NaN, 0f, 0f)]
    public void AnOpenPolylineIsWalkedEvenly(float fraction, float x, float y)
    {
        var curve = Curve(false, new Vector2(0, 0), new Vector2(50, 0), new Vector2(200, 0));
        var p = curve.GetLocalPointAt(fraction);
        Assert.Equal(x, p.X, 0.5);
        Assert.Equal(y, p.Y, 0.5);
    }

    [Fact]
    public void AClosedSquareReturnsToItsStartAndPassesItsCorners()
    {
        var curve = Curve(true, new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100), new Vector2(0, 100));
        Assert.Equal(400, curve.Length, 1);
        Assert.True(Vector2.Distance(new Vector2(100, 100), curve.GetLocalPointAt(0.5f)) < 0.5f);
        Assert.True(Vector2.Distance(Vector2.Zero, curve.GetLocalPointAt(1f)) < 0.5f);
    }

    [Fact]
    public void HandlesBendTheCurveAndEditsAreMeasuredAgain()
    {
        var curve = Curve(false, new Vector2(0, 0), new Vector2(100, 0));
        Assert.Equal(100, curve.Length, 1);
        curve.Points[0].Handle2 = new Vector2(0, 100);
        curve.Points[1].Handle1 = new Vector2(0, 100);
        Assert.True(curve.Length > 150);
        Assert.True(curve.GetLocalPointAt(0.5f).Y > 50);
    }

    [Fact]
    public void WorldPointsFollowTheCurveObjectAndDegenerateCurvesStayPut()
    {
        var curve = Curve(false, new Vector2(0, 0), new Vector2(100, 0));
        curve.Transform.LocalPosition = new Vector3(10, 20, 0);
        Assert.Equal(new Vector3(60, 20, 0), curve.GetPointAt(0.5f));
        Assert.Equal(Vector2.Zero, Curve(false).GetLocalPointAt(0.3f));
        Assert.Equal(new Vector2(5, 5), Curve(true, new Vector2(5, 5)).GetLocalPointAt(0.3f));
        Assert.Equal(new Vector2(5, 5), Curve(false, new Vector2(5, 5), new Vector2(5, 5)).GetLocalPointAt(0.7f));
    }
}
