using System.Numerics;

namespace PicturePuzzle.Engine.Tests;

public class CanvasRendererTests : EngineFixture
{
    private readonly GameObject _canvas;

    public CanvasRendererTests()
    {
        _canvas = engine.AddCanvas();
    }

    private List<Color> DrawnColours() =>
        engine.renderer.calls.Where(c => c.kind == "rect" && c.color.a > 0 && c.color.r < 0.9f).Select(c => c.color).ToList();

    [Fact]
    public void HierarchyOrderThenSortingOverridesGroupAlphaAndTint()
    {
        var red = new Color(0.8f, 0, 0);
        var blue = new Color(0, 0, 0.8f);
        var green = new Color(0, 0.8f, 0, 0.5f);
        var lifted = Box("Lifted", _canvas, Vector2.Zero, new Vector2(100, 100));
        lifted.GetComponent<Image>()!.color = red;
        lifted.With(new Canvas { overrideSorting = true, sortingOrder = 20002 });
        var faded = Box("Faded", _canvas, Vector2.Zero, new Vector2(100, 100)).With(new CanvasGroup { alpha = 0.5f });
        faded.GetComponent<Image>()!.color = green;
        Box("Last", _canvas, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!.color = blue;

        engine.Step();

        var colours = DrawnColours();
        Assert.Equal([green with { a = 0.25f }, blue, red], colours);
    }

    [Fact]
    public void ACopyLeftAtTheRootOutsideEveryCanvasIsNeitherDrawnNorHit()
    {
        var stray = engine.scene.Add(new GameObject("Copy") { Rect = RectLayout.Anchored(Anchor.Centre, (100, 100)) }
            .With(new Image { color = new Color(0.8f, 0, 0) }));

        engine.Step();
        Assert.Empty(DrawnColours());
        Assert.Null(engine.loop.canvasRenderer.Raycast(new Vector2(270, 480)));

        // Moved under the canvas it draws and takes the hit.
        stray.transform.SetParent(_canvas.transform, false);
        engine.Step();
        Assert.Equal([new Color(0.8f, 0, 0)], DrawnColours());
        Assert.NotNull(engine.loop.canvasRenderer.Raycast(new Vector2(270, 480)));
    }

    [Fact]
    public void MaskedViewportsScissorTheirContentAndQuadsLandInWindowPixels()
    {
        var view = Box("Viewport", _canvas, Vector2.Zero, new Vector2(400, 200)).With(new RectMask());
        Box("Item", view, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!.color = new Color(0.1f, 0.2f, 0.3f);

        engine.Step();

        var calls = engine.renderer.calls;
        var scissor = calls.Single(c => c.kind == "scissor");
        Assert.Equal(new Rect(170, 430, 200, 100), scissor.rect);
        var item = calls.Single(c => c.kind == "rect" && c.color.r == 0.1f);
        Assert.Equal(new Rect(245, 455, 50, 50), item.rect);
        Assert.True(calls.IndexOf(scissor) < calls.IndexOf(item));
        Assert.Contains(calls, c => c.kind == "unscissor");
    }

    [Fact]
    public void AWideWindowIsLetterboxedAroundTheDesignCanvas()
    {
        engine.renderer.screenSize = new Vector2(1000, 960);
        engine.Step();
        Assert.Equal(new Rect(230, 0, 540, 960), engine.camera.viewport);
        Assert.Equal(0.5f, engine.camera.pixelsPerCanvasUnit);
    }

    [Fact]
    public void LabelsWrapAndCentreTheirTextInTheirRect()
    {
        var obj = new GameObject("Title") { Rect = RectLayout.Anchored(Anchor.Centre, (250, 300)) }
            .With(new Label { text = "Play <color=#FF0000>now</color> please", fontSize = 40, color = Color.Black });
        _canvas.Child(obj);
        engine.Step();
        var texts = engine.renderer.Of("text").ToList();
        Assert.Equal(["Play", "now", "please"], texts.Select(t => t.text));
        Assert.Equal(texts[0].rect.y, texts[1].rect.y);
        Assert.True(texts[2].rect.y > texts[0].rect.y);
        Assert.Equal(new Color(1, 0, 0), texts[1].color);
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        for (var i = 0; i < 20; i++)
        {
            var box = Box("B" + i, _canvas, new Vector2(i * 10, 0), new Vector2(50, 50));
            box.Child(Label.Centered("Item " + i, 30));
            box.transform.RotateTo(new Vector3(0, 0, 360), 100).SetLoops(-1);
        }
        engine.renderer.recording = false;
        engine.Steps(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Steps(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class PlatformTests : EngineFixture
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("not a url", false)]
    public void OnlyHttpAndHttpsLinksOpen(string url, bool opens)
    {
        Assert.Equal(opens, loop.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, engine.window.openedUrls.Count);
    }

    [Fact]
    public void WithoutAnAudioDeviceSoundsAreSilentAndLoggedOnce()
    {
        var lines = new List<string>();
        var old = Log.sink;
        Log.sink = (_, l) => lines.Add(l);
        try
        {
            var clip = new AudioClip("click", null);
            loop.audio.PlayOneShot(clip, 0.5f);
            loop.audio.PlayOneShot(clip, 0.5f);
        }
        finally { Log.sink = old; }
        Assert.Single(lines, l => l.StartsWith("[Audio]"));
        Assert.Empty(engine.audio.played);
    }

    [Fact]
    public void ClipboardGoesThroughTheWindowAndToastsExpire()
    {
        loop.clipboard.text = "device-id";
        Assert.Equal("device-id", engine.window.clipboardText);

        loop.toast.Show("Press again to quit");
        engine.Step();
        Assert.Contains(engine.renderer.calls, c => c.text == "Press again to quit");
        engine.Run(2.1f);
        Assert.False(loop.toast.isShowing);
    }
}
