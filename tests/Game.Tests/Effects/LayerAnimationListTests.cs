/*
 * Checks how a LayerFX plays the list of animations read from its JSON. Playing first lets the
 * entries capture their start and only then sets them moving, because they share one layer and an
 * early move would shift the start of the next entry. Most tests build a layer with the fixture's
 * Layer, call Play, step the clock and read the transform, the active state or the log. Others
 * cover copying and destroying a layer, and the root object that a LevelEffector makes on demand.
 */
namespace PicturePuzzle.Game.Tests.Effects;

public class LayerPlaysItsListInTwoPasses : EffectsFixture
{
    /// <summary>
    /// One linear move 50 units up in one second, without a loop; from y 0 it stands near 25 after
    /// half a second.
    /// </summary>
    private const string Bob = """
        [{"EAnimationFX":"Transform","_transformView":{"_isLoop":false,"_animations":[{"descs":[
            {"type":"Position","addValue":[0,50,0],"duration":1,"ease":"Linear"}]}]}}]
        """;

    [Fact]
    public void AnEmptyListOnlyLogsItsPlayLine()
    {
        var fx = Layer(Node("7_sun", canvas), "[]");
        fx.Play();
        engine.Steps(3);
        // The log is a list of lines, so this matches a whole line and not a part of one.
        Assert.Contains("Play 7_sun", log);
        Assert.Empty(fx.GetAnimationEnumList());
        Assert.Null(fx.TryGetTransformAnimationView());
    }

    [Fact]
    public void KindsAreListedInOrderAndTheFirstTransformViewIsFound()
    {
        // Two entries of the same kind, so that the identity check below can tell the first
        // transform view from the second.
        var fx = Layer(Node("layer", canvas), """
            [{"EAnimationFX":"None"},{"EAnimationFX":"Transform","_transformView":{}},{"EAnimationFX":"Transform","_transformView":{}}]
            """);
        fx.Animations.Add(AnimationFX.CreateHide());
        Assert.Equal([EAnimationFX.None, EAnimationFX.Transform, EAnimationFX.Transform, EAnimationFX.Hide], fx.GetAnimationEnumList());
        Assert.Same(fx.Animations[1].TransformView, fx.TryGetTransformAnimationView());
        Assert.True(fx.IsContains(EAnimationFX.Hide));
        Assert.False(fx.IsContains(EAnimationFX.Path));
    }

    [Fact]
    public void EveryEntryCapturesItsStartBeforeAnyEntryMovesTheLayer()
    {
        // Two tracks in two entries: the second must aim from the same start as the first.
        var layer = Node("layer", canvas, new Vector2(10, 0));
        var fx = Layer(layer, """
            [{"EAnimationFX":"Transform","_transformView":{"_isLoop":false,"_animations":[{"descs":[{"type":"Position","addValue":[0,100,0],"duration":0}]}]}},
             {"EAnimationFX":"Transform","_transformView":{"_isLoop":false,"_animations":[{"descs":[{"type":"Position","addValue":[0,50,0],"delay":0.5,"duration":0}]}]}}]
            """);
        fx.Play();
        engine.Steps(2, 0.05f); // the tracks are built in the first frame and step from the next
        Assert.Equal(new Vector2(10, 100), layer.Transform.AnchoredPosition);
        // The second track lands at 0 + 50 = 50. Had it captured its start after the first one
        // moved, it would land at 100 + 50 = 150.
        engine.Run(0.6f);
        Assert.Equal(new Vector2(10, 50), layer.Transform.AnchoredPosition);
    }

    [Fact]
    public void PlayingAgainReinitialisesButStartsOnlyEntriesThatNeverPlayed()
    {
        var layer = Node("layer", canvas).With(new CanvasGroup());
        var fx = Layer(layer, Bob);
        fx.Play();
        // Stops the clock halfway, so that the second Play meets one running entry and one that is
        // new.
        engine.Run(0.5f);
        fx.Animations.Add(AnimationFX.CreateHide());
        var y = layer.Transform.AnchoredPosition.Y;
        fx.Play();
        var hide = fx.Animations[1].CurrentView!;
        Assert.True(hide.IsPlaying);
        Assert.True(fx.Animations[0].CurrentView!.IsPlaying);
        engine.Step(0.1f);
        // The running move kept its target (start + 50), it was not restarted from where it stood.
        Assert.InRange(layer.Transform.AnchoredPosition.Y, y, 50);
        engine.Run(1f);
        Assert.Equal(50, layer.Transform.AnchoredPosition.Y, 3);
        // The entry added between the two calls did play: it switched the layer off, and the older
        // move still reached its target.
        Assert.False(layer.ActiveSelf);
    }

    [Fact]
    public void DestroyingTheLayerStopsItsEntriesQuietly()
    {
        var layer = Node("layer", canvas).With(new CanvasGroup());
        var fx = Layer(layer, """
            [{"EAnimationFX":"Transform","_transformView":{"_animations":[{"descs":[{"type":"Position","addValue":[0,50,0],"duration":1}]}]}},
             {"EAnimationFX":"Hide","_hideView":{}}]
            """);
        fx.Play();
        engine.Run(0.2f);
        layer.Destroy();
        // Runs well past the one-second move, so a tween still writing to the destroyed layer
        // would show up in reported.
        engine.Run(2f);
        Assert.Empty(reported);
        Assert.Contains(log, l => l.StartsWith("TransformAnimationView Stop layer"));
    }

    [Fact]
    public void ACopiedLayerPointsAtItsOwnFramesAndPlaysOnItsOwn()
    {
        var layer = Node("layer", canvas).With(new Image());
        var frame = Node("frame_1", layer).With(new Image());
        // The ids in _frames index the nodes passed to Layer: 0 is the layer itself and 1 is
        // frame_1.
        var fx = Layer(layer, """
            [{"EAnimationFX":"Frame","_frameView":{"_loopType":"Restart","_frameSpeed":0.1,"_frames":[0,1]}}]
            """, layer, frame);
        var copy = GameObject.Instantiate(layer, canvas.Transform);
        copy.GetComponent<LayerFX>()!.Play();
        engine.Step(0.05f);
        // The copy shows its first frame, so its own image is on and its own child is off. If it
        // still pointed at the first layer's nodes, the original frame would have gone dark
        // instead.
        Assert.True(copy.GetComponent<Image>()!.Enabled);
        Assert.False(copy.Find("frame_1")!.GetComponent<Image>()!.Enabled);
        Assert.True(frame.GetComponent<Image>()!.Enabled);
        // The original was never played, so its view may not exist yet; a missing view counts as
        // not playing.
        Assert.False(fx.Animations[0].CurrentView?.IsPlaying ?? false);
    }

    [Fact]
    public void TheEffectorRootIsMadeAgainWhenItWasDestroyed()
    {
        var effector = Node("Level", canvas).AddComponent<LevelEffector>();
        // The container is not made until Root is first read; later reads return the same one as
        // long as it lives.
        Assert.Null(effector.EffectorContainer);
        var root = effector.Root;
        Assert.Equal("effector_root", root.GameObject.Name);
        Assert.Same(root, effector.Root);
        root.GameObject.Destroy();
        var again = effector.Root;
        Assert.NotSame(root, again);
        Assert.Same(effector.Transform, again.Parent);
        Assert.NotNull(effector.Canvas);
    }
}
