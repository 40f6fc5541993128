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
            .With(new Image { color = Color.White.WithAlpha(0) });
        var content = new GameObject("Content") { Rect = RectLayout.Anchored(Anchor.StretchTop, (0, 1800), pivot: (0.5f, 1)) };
        view.Child(content);
        _scroll = new ScrollRect { content = content.transform, horizontal = false };
        view.With(_scroll);
        canvas.Child(view);
        _content = content.transform;
        _scroll.valueChanged += _changes.Add;
        engine.Step();
    }

    private void Drag(float fromY, float toY, int frames = 6)
    {
        engine.input.pointerPosition = engine.CanvasToScreen(new Vector2(0, fromY));
        engine.input.pointerDown = true;
        engine.Step();
        for (var i = 1; i <= frames; i++)
        {
            engine.input.pointerPosition = engine.CanvasToScreen(new Vector2(0, fromY + (toY - fromY) * i / frames));
            engine.Step();
        }
        engine.input.pointerDown = false;
        engine.Step();
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerWithinBounds()
    {
        Drag(-200, 100, frames: 30);
        Assert.InRange(_content.anchoredPosition.Y, 250, 301);
        Assert.NotEmpty(_changes);
        Assert.Equal(0, _content.anchoredPosition.X);
    }

    [Fact]
    public void OverDraggedContentStretchesLessThanThePointerAndSpringsBack()
    {
        Drag(200, -100); // pulls the top of the content down, past its start
        Assert.InRange(_content.anchoredPosition.Y, -299, -1);

        engine.Run(2f);
        Assert.Equal(0, _content.anchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
    }

    [Fact]
    public void AFlingGlidesOnAndStopsAtTheFarEnd()
    {
        Drag(-250, 250, frames: 3);
        var released = _content.anchoredPosition.Y;
        engine.Steps(2);
        Assert.True(_content.anchoredPosition.Y > released);
        engine.Run(4f);
        Assert.Equal(1200, _content.anchoredPosition.Y, 0);
        Assert.Equal(0, _scroll.normalizedPosition.Y, 2);
    }

    [Fact]
    public void ADisabledScrollViewIgnoresDragsAndHasNoMotion()
    {
        _scroll.enabled = false;
        _content.anchoredPosition = new Vector2(0, -100);
        Drag(-200, 100);
        engine.Run(1f);
        Assert.Equal(-100, _content.anchoredPosition.Y);
    }
}
