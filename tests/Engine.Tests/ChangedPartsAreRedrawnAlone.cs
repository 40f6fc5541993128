using System.Numerics;
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Engine.Tests;

/// <summary>
/// Over a kept picture, a frame that changes a part of the window redraws that part alone: clipped to
/// the old and new places of what changed, cleared, and only the draws that touch it drawn again.
/// </summary>
public class ChangedPartsAreRedrawnAlone : EngineFixture
{
    private readonly GameObject _canvas;
    private readonly Image _moving;
    private readonly Image _far;

    public ChangedPartsAreRedrawnAlone()
    {
        engine.Renderer.KeepsPicture = true;
        _canvas = engine.AddCanvas();
        // 540 x 960 pixels over the 1080 x 1920 canvas: two canvas units a pixel.
        _moving = Box("Moving", _canvas, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!;
        _far = Box("Far", _canvas, new Vector2(-400, 800), new Vector2(100, 100)).GetComponent<Image>()!;
        _far.Color = new Color(0.2f, 0.3f, 0.4f);
        engine.Steps(2);
    }

    private RecordingRenderer renderer => engine.Renderer;

    /// <summary>Runs a frame after the change; true when it drew over the last picture.</summary>
    private bool DrawnInPart(Action change)
    {
        var before = renderer.FramesOverLast;
        var frames = renderer.Frames;
        change();
        engine.Steps(1);
        Assert.Equal(frames + 1, renderer.Frames);
        return renderer.FramesOverLast == before + 1;
    }

    [Fact]
    public void AMovedImageRedrawsItsOldAndNewPlaceAndNothingFarAway()
    {
        Assert.True(DrawnInPart(() => _moving.Transform.LocalPosition += new Vector3(20, 0, 0)));
        var clips = renderer.Of("scissor").ToList();
        Assert.Single(clips);
        var clip = clips[0].Rect;
        var drawn = renderer.Of("rect").Single(c => c.Color == Color.White).Rect;
        // The old place was 245..295 across; the new one lies to the right of it, both inside the clip.
        Assert.InRange(clip.X, 240, 245);
        Assert.True(clip.X + clip.Width >= drawn.X + drawn.Width, $"clip {clip} misses the new place {drawn}");
        Assert.Equal(255, drawn.X, 0.01f);
        Assert.InRange(clip.Y, 450, 455);
        Assert.InRange(clip.Y + clip.Height, 505, 510);
        Assert.Single(renderer.Of("clear"));
        Assert.DoesNotContain(renderer.Calls, c => c.Color == _far.Color);
    }

    [Fact]
    public void TwoChangesFarApartAreTwoClipsEachWithItsOwnDraws()
    {
        Assert.True(DrawnInPart(() =>
        {
            _moving.Color = Color.Black;
            _far.Color = Color.White.WithAlpha(0.5f);
        }));
        Assert.Equal(2, renderer.Of("scissor").Count());
        Assert.Equal(2, renderer.Of("clear").Count());
        Assert.Equal(2, renderer.Of("rect").Count());
    }

    [Theory]
    [InlineData("most of the window")]
    [InlineData("clear colour")]
    [InlineData("window size")]
    [InlineData("switched off")]
    [InlineData("forced")]
    [InlineData("picture lost")]
    [InlineData("no kept picture")]
    public void AFrameIsDrawnWholeWhen(string why)
    {
        Assert.False(DrawnInPart(() =>
        {
            switch (why)
            {
                case "most of the window": _moving.Transform.SizeDelta = new Vector2(1080, 1920); break;
                case "clear colour": loop.ClearColor = Color.Black; break;
                case "window size": renderer.ScreenSize = new Vector2(600, 960); break;
                case "switched off":
                    loop.CanvasRenderer.RedrawOnlyChanges = false;
                    _moving.Color = Color.Black;
                    break;
                case "forced":
                    _moving.Color = Color.Black;
                    loop.Redraw();
                    break;
                case "picture lost":
                    _moving.Color = Color.Black;
                    engine.Window.RedrawRequested = true;
                    break;
                case "no kept picture":
                    renderer.KeepsPicture = false;
                    _moving.Color = Color.Black;
                    break;
            }
        }));
    }

    [Fact]
    public void ChangesNobodySeesDrawNothing()
    {
        var frames = renderer.Frames;
        _moving.Transform.LocalPosition = new Vector3(2000, 0, 0);
        engine.Steps(1);
        _moving.Transform.LocalPosition = new Vector3(3000, 0, 0);
        engine.Steps(1);
        // The first move took the image off screen; the second moved it where nobody sees it.
        Assert.Equal(frames + 1, renderer.Frames);
    }

    /// <summary>A change under an upright opaque draw that covers it draws nothing; one that shows past it is drawn.</summary>
    [Theory]
    [InlineData("opaque colour", false)]
    [InlineData("opaque picture", false)]
    [InlineData("see-through colour", true)]
    [InlineData("picture with see-through pixels", true)]
    [InlineData("turned", true)]
    [InlineData("a pixel short", true)]
    public void AChangeUnderAnOpaqueDrawIsDrawnOnlyWhereItShows(string lid, bool drawn)
    {
        // The moving image is 50 pixels square; the lid over it 60, or 48 when a pixel short on each side.
        var over = Box("Lid", _canvas, Vector2.Zero, lid == "a pixel short" ? new Vector2(96, 96) : new Vector2(120, 120)).GetComponent<Image>()!;
        over.Color = Color.Black;
        switch (lid)
        {
            case "opaque picture": over.Sprite = new Sprite(new RecordingRenderer.Texture(8, 8) { Opaque = true }); break;
            case "picture with see-through pixels": over.Sprite = new Sprite(new RecordingRenderer.Texture(8, 8)); break;
            case "see-through colour": over.Color = Color.Black.WithAlpha(0.99f); break;
            case "turned": over.Transform.LocalEulerAngles = new Vector3(0, 0, 10); break;
        }
        engine.Steps(2);
        var frames = renderer.Frames;
        _moving.Color = new Color(0.5f, 0.1f, 0.1f);
        engine.Steps(1);
        Assert.Equal(frames + (drawn ? 1 : 0), renderer.Frames);
    }

    [Fact]
    public void APartInsideAnOpaqueDrawIsRedrawnFromItWithoutTheClearOrWhatLiesUnder()
    {
        Box("Lid", _canvas, Vector2.Zero, new Vector2(400, 400)).GetComponent<Image>()!.Color = Color.Black;
        var dot = Box("Dot", _canvas, Vector2.Zero, new Vector2(20, 20)).GetComponent<Image>()!;
        dot.Color = new Color(1, 0, 0);
        engine.Steps(2);
        Assert.True(DrawnInPart(() => dot.Transform.LocalPosition += new Vector3(30, 0, 0)));
        Assert.Empty(renderer.Of("clear"));
        Assert.DoesNotContain(renderer.Calls, c => c.Color == _moving.Color);
        Assert.Equal([Color.Black, new Color(1, 0, 0)], renderer.Of("rect").Select(c => c.Color));
    }

    [Fact]
    public void ALargeChangeBehindAnOpaquePictureRedrawsOnlyTheRingRoundIt()
    {
        // Lights of 400 pixels behind a picture of 300; a bar on top, across the picture and past its sides.
        var lights = Box("Lights", _canvas, new Vector2(0, 200), new Vector2(800, 800)).GetComponent<Image>()!;
        Box("Picture", _canvas, new Vector2(0, 200), new Vector2(600, 600)).GetComponent<Image>()!.Color = Color.Black;
        var bar = Box("Bar", _canvas, new Vector2(0, 200), new Vector2(700, 20)).GetComponent<Image>()!;
        engine.Steps(2);
        Assert.True(DrawnInPart(() =>
        {
            lights.Color = new Color(0.9f, 0.7f, 0.2f);
            bar.Color = new Color(0.2f, 0.3f, 0.9f);
        }));
        var clips = renderer.Of("scissor").Select(c => c.Rect).ToList();
        var area = clips.Sum(r => r.Width * r.Height);
        // The ring is 400 x 400 less 300 x 300, the bar 350 x 10 across the picture.
        Assert.InRange(area, 400 * 400 - 300 * 300, 400 * 400 - 300 * 300 + 350 * 14 + 4 * 400 * 4);
        foreach (var a in clips)
            foreach (var b in clips)
                Assert.True(a == b || !a.Overlaps(b), $"{a} overlaps {b}");
    }

    [Fact]
    public void TurningLightsRoundAPictureAreNotRedrawnUnderARibbonOverThem()
    {
        // Lights of 500 x 900 pixels behind a picture of 400 x 600; a ribbon of 240 x 100 in the band below the picture.
        var lights = Box("Lights", _canvas, Vector2.Zero, new Vector2(1000, 1800)).GetComponent<Image>()!;
        Box("Picture", _canvas, Vector2.Zero, new Vector2(800, 1200)).GetComponent<Image>()!.Color = Color.Black;
        Box("Ribbon", _canvas, new Vector2(0, -750), new Vector2(480, 200)).GetComponent<Image>()!.Color = Color.Black;
        engine.Steps(2);
        Assert.True(DrawnInPart(() => lights.Color = new Color(0.9f, 0.7f, 0.2f)));
        var clips = renderer.Of("scissor").Select(c => c.Rect).ToList();
        var area = clips.Sum(r => r.Width * r.Height);
        Assert.InRange(area, 500 * 900 - 400 * 600 - 240 * 100, 502 * 902 - 398 * 598 - 238 * 98);
        // Nothing inside the ribbon is redrawn (it lies 805..905 pixels down, 150..390 across).
        var ribbon = new Rect(152, 807, 236, 96);
        Assert.DoesNotContain(clips, c => c.Overlaps(ribbon));
    }
}
