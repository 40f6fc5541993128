/*
 * Draws a section marker in the shared window, animates its progress to one half and then probes
 * single pixels of the screenshot. The scene is built, animated and captured inside window.Run,
 * and only the image comes out for the pixel checks. The probes take their expected colours from
 * the marker's own defaults, so a changed palette does not break them, while a changed position or
 * size does.
 */
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>The current section's marker shows its progress as the left part of the round dot.</summary>
[Collection(WindowCollection.Name)]
public sealed class SectionMarkerFillsItsDot(WindowFixture window)
{
    [Fact]
    public void HalfAFillColoursTheLeftHalfOfTheDiscAndNothingElse()
    {
        using var temp = new TempDirectory("picturepuzzle-marker-");
        var folder = temp.Path;
        var shot = window.Run(host =>
        {
            using var frame = new EngineRun(host, folder);
            var loop = frame.loop;
            host.StepFrame(frame, 1 / 60f);
            var canvas = loop.Scene.Add(new GameObject("Canvas").With(new Canvas()));
            canvas.Child(new GameObject("Paper") { Rect = RectLayout.Fill }.With(new Image { Color = Palette.Paper }));
            // The game's marker at a size the probes can read: 400 canvas units, 200 pixels.
            var fill = new GameObject("Fill") { Rect = RectLayout.Fill }.With(new Image { Sprite = Ui.Dot, RaycastTarget = false });
            var marker = new SectionProgressView { _progressImage = fill.GetComponent<Image>(), _sizeBig = new(400, 400), _sizeSmall = new(400, 400) };
            canvas.Child(new GameObject("Section") { Rect = RectLayout.Anchored(Anchor.Centre, (400, 400)) }
                .With(new Image { Sprite = Ui.Dot })
                .With(marker)
                .Child(fill));
            host.StepFrame(frame, 1 / 60f);
            // Locking comes first, because the uncovered right half is expected in the lock colour
            // once the fill stops at one half.
            marker.LockAnimation();
            marker.ProgressAnimation(0.5f);
            // Sixty steps of 1/60 give the animation one second to settle before Fill is compared
            // to three decimals.
            for (var i = 0; i < 60; i++) host.StepFrame(frame, 1 / 60f);
            Assert.Equal(0.5f, marker.Fill, 3);
            return window.Screenshot(host);
        });

        // The dot spans 170..370 across and 380..580 down; its fill the left half of the disc.
        var fillColour = Rgba.From(new SectionProgressView()._completedColor);
        var lockColour = Rgba.From(new SectionProgressView()._lockColor);
        // The disc's centre is (270, 480) and its radius 100. The probe at (262, 400) is about 80
        // from the centre, so inside; (176, 390) is about 130 away, outside the disc but within
        // its square, so a square fill would be caught.
        Scene.AssertPixels(shot, 8,
            (220, 480, fillColour, "left half, middle"),
            (262, 400, fillColour, "left half near the top of the disc"),
            (262, 560, fillColour, "left half near the bottom of the disc"),
            (320, 480, lockColour, "right half, middle"),
            (290, 400, lockColour, "right half near the top"),
            (176, 390, Rgba.From(Palette.Paper), "outside the disc at its corner"));
    }
}
