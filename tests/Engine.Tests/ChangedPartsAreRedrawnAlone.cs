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
}
