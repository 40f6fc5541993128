using System.Numerics;

namespace PicturePuzzle.Engine.Tests;

/// <summary>A frame whose draws equal the last presented one is not drawn; everything else of the frame still runs.</summary>
public class StillFramesAreNotDrawnAgain : EngineFixture
{
    private readonly GameObject _canvas;
    private readonly Image _image;

    public StillFramesAreNotDrawnAgain()
    {
        _canvas = engine.AddCanvas();
        _image = Box("Box", _canvas, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!;
    }

    private int presented => engine.Renderer.Frames;

    /// <summary>How many of the next frames are presented, after <paramref name="change"/> ran before the first.</summary>
    private int PresentedOver(int frames, Action? change = null)
    {
        var before = presented;
        change?.Invoke();
        engine.Steps(frames);
        return presented - before;
    }

    [Fact]
    public void AStillPictureIsPresentedOnceAndEachChangeOnceMore()
    {
        Assert.Equal(1, PresentedOver(10));
        Assert.Equal(0, PresentedOver(10));
        Assert.Equal(1, PresentedOver(10, () => _image.Color = new Color(0.2f, 0.4f, 0.6f)));
        Assert.Equal(1, PresentedOver(10, () => _image.Transform.LocalPosition += new Vector3(0.01f, 0, 0)));
        Assert.Equal(1, PresentedOver(10, () => _canvas.Child(new GameObject("Label") { Rect = RectLayout.Anchored(Anchor.Centre, (300, 80)) }
            .With(new Label { Text = "Hello", FontSize = 40 }))));
        Assert.Equal(1, PresentedOver(10, () => _image.GameObject.SetActive(false)));
        Assert.Equal(1, PresentedOver(10, () => loop.ClearColor = Color.Black));
        // The recorded calls still describe what is on screen.
        Assert.Contains(engine.Renderer.Calls, c => c.Kind == "text" && c.Text == "Hello");
    }

    [Fact]
    public void SkippedFramesStillRunUpdatesTweensAndTimers()
    {
        var fired = 0;
        var probe = _canvas.AddComponent<Probe>();
        loop.Timers.After(0.5f, () => fired++);
        PresentedOver(5);
        var updates = probe.log.Count(l => l.EndsWith(".update"));
        Assert.Equal(0, PresentedOver(60));
        Assert.Equal(1, fired);
        Assert.Equal(updates + 60, probe.log.Count(l => l.EndsWith(".update")));
        // A moving tween changes every frame's draws.
        _image.Transform.MoveTo(new Vector3(2, 0, 0), 1);
        Assert.Equal(30, PresentedOver(30));
    }

    [Fact]
    public void ExposedResizedRestoredOrForcedFramesAreDrawnAgain()
    {
        PresentedOver(3);
        Assert.Equal(1, PresentedOver(5, () => engine.Window.RedrawRequested = true));
        Assert.Equal(1, PresentedOver(5, () => engine.Renderer.ScreenSize = new Vector2(600, 960)));
        Assert.Equal(1, PresentedOver(5, () => engine.Window.IsFocused = false));
        // A minimised window draws nothing, and its picture comes back when it is restored.
        Assert.Equal(0, PresentedOver(5, () => engine.Window.IsMinimized = true));
        Assert.Equal(1, PresentedOver(5, () => engine.Window.IsMinimized = false));
        Assert.Equal(1, PresentedOver(0, loop.Redraw));
    }

    [Fact]
    public void ARenderTargetDrawnIntoCountsAsChanged()
    {
        var target = engine.Renderer.CreateRenderTexture(64, 64);
        _image.Sprite = new Sprite(target.Texture);
        PresentedOver(3);
        Assert.Equal(1, PresentedOver(5, () =>
        {
            engine.Renderer.BeginRenderTexture(target);
            engine.Renderer.EndRenderTexture();
        }));
    }

    [Theory]
    [InlineData("uniform float _Time;", null, 0f, true)]
    [InlineData("uniform float _Power;", null, 0f, false)]
    [InlineData("uniform float _Time; uniform float _On;", "_On", 0f, false)]
    [InlineData("uniform float _Time; uniform float _On;", "_On", 1f, true)]
    public void AShaderIsDrawnEveryFrameOnlyWhileItsPictureMovesWithTime(string source, string? gate, float gateValue, bool moves)
    {
        var material = new Material(engine.Renderer.LoadShader(source)) { TimeEnabledBy = gate };
        if (gate != null) material.SetFloat(gate, gateValue);
        _image.Material = material;
        PresentedOver(3);
        Assert.Equal(moves ? 10 : 0, PresentedOver(10));
        // A changed shader value shows, moving or not.
        Assert.InRange(PresentedOver(1, () => material.SetFloat("_Power", 2)), 1, 1);
    }
}
