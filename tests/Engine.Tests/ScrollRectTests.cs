using System.Numerics;

namespace PicturePuzzle.Engine.Tests;

public class ScrollRectTests : EngineFixture
{
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<Vector2> _changes = new();

    public ScrollRectTests()
    {
        var canvas = engine.AddCanvas();
        // A 600 x 600 viewport at the canvas centre holding a 600 x 1800 column, top-aligned.
        var view = new GameObject("Viewport") { Rect = RectLayout.Anchored(Anchor.Centre, (600, 600)) }
            .With(new Image { Color = Color.White.WithAlpha(0) });
        var content = new GameObject("Content") { Rect = RectLayout.Anchored(Anchor.StretchTop, (0, 1800), pivot: (0.5f, 1)) };
        view.Child(content);
        _scroll = new ScrollRect { Content = content.Transform, Horizontal = false };
        view.With(_scroll);
        canvas.Child(view);
        _content = content.Transform;
        _scroll.ValueChanged += _changes.Add;
        engine.Step();
    }

    private void Drag(float fromY, float toY, int frames = 6)
    {
        engine.Input.PointerPosition = engine.CanvasToScreen(new Vector2(0, fromY));
        engine.Input.PointerDown = true;
        engine.Step();
        for (var i = 1; i <= frames; i++)
        {
            engine.Input.PointerPosition = engine.CanvasToScreen(new Vector2(0, fromY + (toY - fromY) * i / frames));
            engine.Step();
        }
        engine.Input.PointerDown = false;
        engine.Step();
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerWithinBounds()
    {
        Drag(-200, 100, frames: 30);
        Assert.InRange(_content.AnchoredPosition.Y, 250, 301);
        Assert.NotEmpty(_changes);
        Assert.Equal(0, _content.AnchoredPosition.X);
    }

    [Fact]
    public void OverDraggedContentStretchesLessThanThePointerAndSpringsBack()
    {
        Drag(200, -100); // pulls the top of the content down, past its start
        Assert.InRange(_content.AnchoredPosition.Y, -299, -1);

        engine.Run(2f);
        Assert.Equal(0, _content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void AFlingGlidesOnAndStopsAtTheFarEnd()
    {
        Drag(-250, 250, frames: 3);
        var released = _content.AnchoredPosition.Y;
        engine.Steps(2);
        Assert.True(_content.AnchoredPosition.Y > released);
        engine.Run(4f);
        Assert.Equal(1200, _content.AnchoredPosition.Y, 0);
        Assert.Equal(0, _scroll.NormalizedPosition.Y, 2);
    }

    [Fact]
    public void ADisabledScrollViewIgnoresDragsAndHasNoMotion()
    {
        _scroll.Enabled = false;
        _content.AnchoredPosition = new Vector2(0, -100);
        Drag(-200, 100);
        engine.Run(1f);
        Assert.Equal(-100, _content.AnchoredPosition.Y);
    }
}
