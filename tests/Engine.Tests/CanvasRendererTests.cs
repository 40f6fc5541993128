/*
 * Tests drawing through a headless engine whose renderer records its calls, so order, colour and
 * pixel places can be read back. Each test builds objects under a canvas, steps the engine and
 * then inspects the record. The canvas measures 1080 x 1920 units and the default window 540 x 960
 * pixels, so one unit is half a pixel. A second class covers the services round the loop: links,
 * sound, clipboard and toasts.
 */
using System.Numerics;

namespace PicturePuzzle.Engine.Tests;

public class CanvasRendererTests : EngineFixture
{
    private readonly GameObject _canvas;

    public CanvasRendererTests()
    {
        _canvas = engine.AddCanvas();
    }

    /// <summary>
    /// Keeps the visible rectangles in draw order and leaves out those with red of 0.9 or more,
    /// such as white ones. Colours used with this helper must therefore stay below that.
    /// </summary>
    private List<Color> DrawnColours() =>
        engine.Renderer.Calls.Where(c => c.Kind == "rect" && c.Color.A > 0 && c.Color.R < 0.9f).Select(c => c.Color).ToList();

    [Fact]
    public void HierarchyOrderThenSortingOverridesGroupAlphaAndTint()
    {
        var red = new Color(0.8f, 0, 0);
        var blue = new Color(0, 0, 0.8f);
        var green = new Color(0, 0.8f, 0, 0.5f);
        var lifted = Box("Lifted", _canvas, Vector2.Zero, new Vector2(100, 100));
        lifted.GetComponent<Image>()!.Color = red;
        // The first child would be drawn first, at the bottom; its own sorting order lifts it
        // above the rest.
        lifted.With(new Canvas { OverrideSorting = true, SortingOrder = 20002 });
        var faded = Box("Faded", _canvas, Vector2.Zero, new Vector2(100, 100)).With(new CanvasGroup { Alpha = 0.5f });
        faded.GetComponent<Image>()!.Color = green;
        Box("Last", _canvas, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!.Color = blue;

        engine.Step();

        var colours = DrawnColours();
        // The faded box has alpha 0.5 in a group of 0.5, which gives 0.25. Red comes last because
        // of its sorting order.
        Assert.Equal([green with { A = 0.25f }, blue, red], colours);
    }

    [Fact]
    public void ACopyLeftAtTheRootOutsideEveryCanvasIsNeitherDrawnNorHit()
    {
        var stray = engine.Scene.Add(new GameObject("Copy") { Rect = RectLayout.Anchored(Anchor.Centre, (100, 100)) }
            .With(new Image { Color = new Color(0.8f, 0, 0) }));

        engine.Step();
        Assert.Empty(DrawnColours());
        // The middle of the 540 x 960 window, where the centred copy would be hit if it counted.
        Assert.Null(engine.Loop.CanvasRenderer.Raycast(new Vector2(270, 480)));

        // Moved under the canvas it draws and takes the hit.
        stray.Transform.SetParent(_canvas.Transform, false);
        engine.Step();
        Assert.Equal([new Color(0.8f, 0, 0)], DrawnColours());
        Assert.NotNull(engine.Loop.CanvasRenderer.Raycast(new Vector2(270, 480)));
    }

    [Fact]
    public void MaskedViewportsScissorTheirContentAndQuadsLandInWindowPixels()
    {
        var view = Box("Viewport", _canvas, Vector2.Zero, new Vector2(400, 200)).With(new RectMask());
        Box("Item", view, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!.Color = new Color(0.1f, 0.2f, 0.3f);

        engine.Step();

        var calls = engine.Renderer.Calls;
        var scissor = calls.Single(c => c.Kind == "scissor");
        // 400 x 200 units are 200 x 100 pixels; centred on (270, 480), they start at 270 - 100 =
        // 170 and 480 - 50 = 430.
        Assert.Equal(new Rect(170, 430, 200, 100), scissor.Rect);
        var item = calls.Single(c => c.Kind == "rect" && c.Color.R == 0.1f);
        // 100 units are 50 pixels, so the item starts at 270 - 25 = 245 and 480 - 25 = 455.
        Assert.Equal(new Rect(245, 455, 50, 50), item.Rect);
        // A clip set after the item would not cut it, and one never lifted would also cut what is
        // drawn later.
        Assert.True(calls.IndexOf(scissor) < calls.IndexOf(item));
        Assert.Contains(calls, c => c.Kind == "unscissor");
    }

    [Fact]
    public void AWideWindowIsLetterboxedAroundTheDesignCanvas()
    {
        engine.Renderer.ScreenSize = new Vector2(1000, 960);
        engine.Step();
        // The height decides the scale: 960 / 1920 = 0.5. The canvas is then 540 pixels wide, and
        // the 460 left over are split into 230 on each side.
        Assert.Equal(new Rect(230, 0, 540, 960), engine.Camera.Viewport);
        Assert.Equal(0.5f, engine.Camera.PixelsPerCanvasUnit);
    }

    [Fact]
    public void LabelsWrapAndCentreTheirTextInTheirRect()
    {
        var obj = new GameObject("Title") { Rect = RectLayout.Anchored(Anchor.Centre, (250, 300)) }
            .With(new Label { Text = "Play <color=#FF0000>now</color> please", FontSize = 40, Color = Color.Black });
        _canvas.Child(obj);
        engine.Step();
        var texts = engine.Renderer.Of("text").ToList();
        // The coloured word is drawn as a text of its own. The first two share a line in the 250
        // units of width, and the third wraps below them.
        Assert.Equal(["Play", "now", "please"], texts.Select(t => t.Text));
        Assert.Equal(texts[0].Rect.Y, texts[1].Rect.Y);
        Assert.True(texts[2].Rect.Y > texts[0].Rect.Y);
        Assert.Equal(new Color(1, 0, 0), texts[1].Color);
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        for (var i = 0; i < 20; i++)
        {
            var box = Box("B" + i, _canvas, new Vector2(i * 10, 0), new Vector2(50, 50));
            box.Child(Label.Centered("Item " + i, 30));
            // Keeps every box turning, so the measured frames have real work to do instead of
            // repeating an unchanged picture.
            box.Transform.RotateTo(new Vector3(0, 0, 360), 100).SetLoops(-1);
        }
        // Recording calls would itself allocate and spoil the count.
        engine.Renderer.Recording = false;
        // Warm-up frames let one-time allocations happen before the measurement starts.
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
        // A refused link returns false and must not reach the window either, which the count below
        // checks.
        Assert.Equal(opens, loop.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, engine.Window.OpenedUrls.Count);
    }

    [Fact]
    public void WithoutAnAudioDeviceSoundsAreSilentAndLoggedOnce()
    {
        var lines = new List<string>();
        var old = Log.Sink;
        // The sink is static and so outlives this test, which is why it is put back in a finally
        // block even when a check fails.
        Log.Sink = (_, l) => lines.Add(l);
        try
        {
            var clip = new AudioClip("click", null);
            loop.Audio.PlayOneShot(clip, 0.5f);
            loop.Audio.PlayOneShot(clip, 0.5f);
        }
        finally { Log.Sink = old; }
        // Two plays give one line: the missing device is reported the first time only.
        Assert.Single(lines, l => l.StartsWith("[Audio]"));
        Assert.Empty(engine.Audio.Played);
    }

    [Fact]
    public void ClipboardGoesThroughTheWindowAndToastsExpire()
    {
        loop.Clipboard.Text = "device-id";
        Assert.Equal("device-id", engine.Window.ClipboardText);

        loop.Toast.Show("Press again to quit");
        engine.Step();
        Assert.Contains(engine.Renderer.Calls, c => c.Text == "Press again to quit");
        // Has to outlast the toast, so a longer display time would need a longer run here.
        engine.Run(2.1f);
        Assert.False(loop.Toast.IsShowing);
    }
}
