/*
 * Builds a small canvas scene, steps it through the real window host and samples screenshot pixels
 * to check layout, fading, clipping and scrolling. BuildScene returns the scroll content's
 * transform, which the test later moves to scroll the list. Canvas units are twice window pixels,
 * so each sampled point is a canvas position halved.
 */
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// A small canvas scene run by the engine's own loop and drawn by the real backend: images, a label,
/// a faded canvas group and a clipped scroll view land where the layout puts them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EngineSceneDrawsInTheWindow
{
    private static readonly Rgba Paper = new(0xF7, 0xF3, 0xEC);
    private readonly WindowFixture _window;

    public EngineSceneDrawsInTheWindow(WindowFixture window) => _window = window;

    [Fact]
    public void CanvasSceneIsLaidOutFadedAndClipped()
    {
        // Declared outside the run, so the folder outlives the EngineRun that uses it.
        using var temp = new TempDirectory("picturepuzzle-scene-");
        var folder = temp.Path;
        _window.Run(() =>
        {
            var host = _window.host;
            using var frame = new EngineRun(host, folder);
            var loop = frame.loop;
            var content = BuildScene(loop);

            // The canvas (1080 x 1920) fills the 540 x 960 window at half scale.
            host.StepFrame(frame, 1 / 60f);
            host.StepFrame(frame, 1 / 60f);
            var shot = _window.Screenshot(host);
            // The viewport spans canvas y 1270 to 1770, or pixels 635 to 885. The second item is
            // centred at 1270 + 450 = 1720, pixel 860, and reaches past 922, so 850 shows it and
            // 900 must show paper. The blue expected is the average of blue and paper.
            Scene.AssertPixels(shot, 6,
                (75, 75, Scene.Red, "red image in the top-left corner"),
                (465, 75, new Rgba(138, 151, 218), "blue image at half alpha over the paper"),
                (270, 200, Paper, "paper between the images"),
                (270, 710, Scene.Green, "first list item inside the viewport"),
                (270, 850, Scene.Yellow, "second list item, above the viewport's bottom edge"),
                (270, 900, Paper, "second list item clipped below the viewport"),
                (100, 710, Paper, "nothing outside the viewport's sides"));
            // Bare paper averages (247 + 243 + 236) / 3 = 242, so only drawn text can bring this
            // central area below 100.
            Assert.True(Darkest(shot, 170, 440, 370, 520) < 100, "the label draws dark text at the centre");

            // Scrolling the content by one item brings the second one up.
            content.AnchoredPosition = new System.Numerics.Vector2(0, 300);
            host.StepFrame(frame, 1 / 60f);
            Scene.AssertPixels(_window.Screenshot(host), 6, (270, 710, Scene.Yellow, "second item after scrolling"));
        });
    }

    private static RectTransform BuildScene(EngineLoop loop)
    {
        var canvas = loop.Scene.Add(new GameObject("Canvas").With(new Canvas()));
        canvas.Child(new GameObject("Paper") { Rect = RectLayout.Fill }.With(new Image { Color = Scene.ToColor(Paper) }));
        canvas.Child(new GameObject("Red") { Rect = RectLayout.Anchored(Anchor.TopLeft, (200, 200), (150, -150)) }
            .With(new Image { Color = Scene.ToColor(Scene.Red) }));
        // The image keeps its full colour; the half alpha comes only from the parent group, which
        // is what the blue sample tests.
        canvas.Child(new GameObject("Faded") { Rect = RectLayout.Fill }
            .With(new CanvasGroup { Alpha = 0.5f })
            .Child(new GameObject("Blue") { Rect = RectLayout.Anchored(Anchor.TopRight, (200, 200), (-150, -150)) }
                .With(new Image { Color = Scene.ToColor(Scene.Blue) })));
        canvas.Child(Label.Centered("Hello", 80));

        // A 600 x 500 viewport near the bottom holding a column of 250-unit items, 300 apart.
        var content = new GameObject("Content") { Rect = RectLayout.Anchored(Anchor.StretchTop, (0, 1800), pivot: (0.5f, 1)) };
        for (var i = 0; i < 6; i++)
            content.Child(new GameObject("Item" + i) { Rect = RectLayout.Anchored(Anchor.TopCentre, (500, 250), (0, -150 - i * 300)) }
                .With(new Image { Color = Scene.ToColor(i % 2 == 0 ? Scene.Green : Scene.Yellow) }));
        var viewport = new GameObject("Viewport") { Rect = RectLayout.Anchored(Anchor.BottomCentre, (600, 500), (0, 400)) }
            .With(new RectMask())
            .Child(content);
        // Attached after the viewport is built because the ScrollRect refers to the viewport's own
        // transform.
        viewport.With(new ScrollRect { Content = content.Transform, Viewport = viewport.Transform, Horizontal = false });
        canvas.Child(viewport);
        return content.Transform;
    }

    private static int Darkest(PngImage shot, int x0, int y0, int x1, int y1)
    {
        var darkest = 255;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = shot[x, y];
                darkest = Math.Min(darkest, (p.r + p.g + p.b) / 3);
            }
        return darkest;
    }
}
