/*
 * Plays layer animations described in JSON and checks what they do to transforms, images,
 * materials and objects over time. The fixture's Node builds the objects and Layer attaches the
 * animations; numbers such as _bezierCurve or the entries of _frames are indexes into the objects
 * passed after the JSON. A test then calls Play, advances the engine in small steps and compares
 * the state with times worked out from the delays and durations. Expected values leave some
 * tolerance where the step size can shift a result.
 */
namespace PicturePuzzle.Game.Tests.Effects;

public class TransformTracksRunTogetherFromTheLayersStart : EffectsFixture
{
    /// <summary>
    /// Steps inside one track run in sequence, while tracks run side by side. The first track takes
    /// 0.5 delay + 1 + 2 = 3.5 s and the second 1 s, so the loop starts over at 3.5 s.
    /// </summary>
    [Fact]
    public void StepsAimAtStartPlusOffsetAndTheLoopRestartsAfterTheLongestTrack()
    {
        var layer = Node("boat", canvas, new Vector2(0, 0), new Vector2(100, 100));
        var fx = Layer(layer, """
            [{"EAnimationFX":"Transform","_transformView":{"_isLoop":true,"_animations":[
              {"descs":[{"type":"Position","addValue":[0,50,0],"delay":0.5,"duration":1,"ease":"Linear"},
                        {"type":"Scale","addValue":[20,0,0],"duration":2,"ease":"Linear"}]},
              {"descs":[{"type":"Rotation","addValue":[0,0,10],"duration":1,"ease":"Linear"}]}]}}]
            """);
        fx.Play();
        engine.Step(0.01f); // the start step builds the tracks
        engine.Run(1.0f, 0.01f);
        // At 1.0 s the move is 0.5 s into its 1 s, so half of 50 is 25, while the rotation track
        // has just reached its full 10 degrees.
        Assert.Equal(25, layer.Transform.AnchoredPosition.Y, 0);
        Assert.Equal(10, layer.Transform.LocalEulerAngles.Z, 0);
        engine.Run(1.5f, 0.01f); // 2.5 s: moved, half resized
        Assert.Equal(50, layer.Transform.AnchoredPosition.Y, 1);
        // The resize runs from 1.5 s to 3.5 s, so at 2.5 s half of 20 is added to the starting
        // width of 100. A Scale step changes the size, not the local scale.
        Assert.Equal(110, layer.Transform.SizeDelta.X, 0);
        engine.Run(1.2f, 0.01f); // 3.7 s: a new round restarted at 3.5 s
        // The new round is 0.2 s old and still inside the 0.5 s delay, so width and position are
        // back at their start values.
        Assert.Equal(100, layer.Transform.SizeDelta.X, 0);
        Assert.InRange(layer.Transform.AnchoredPosition.Y, 0, 1);
    }

    /// <summary>
    /// A child's score is its parent's sibling index times 100 plus its own index. The nodes p2, a
    /// and b exist only to push the others to the wanted indexes. Moved children come before the
    /// one the layer already had.
    /// </summary>
    [Fact]
    public void ChildrenAreMovedUnderTheLayerLowestScoreFirst()
    {
        var p0 = Node("p0", canvas);
        var p1 = Node("p1", canvas);
        Node("p2", canvas);
        var p3 = Node("p3", canvas);
        Node("a", p1); Node("b", p1);
        var c1 = Node("c1", p1);          // index 2 under parent index 1: 102
        var c2 = Node("c2", p3);          // index 0 under parent index 3: 300
        var layer = Node("layer", p0);
        Node("own", layer);
        var fx = Layer(layer, """[{"EAnimationFX":"Transform","_transformView":{"_childTransforms":[0,1],"_animations":[]}}]""", c1, c2);
        fx.Play();
        engine.Steps(2);
        Assert.Equal(["c1", "c2", "own"], layer.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Contains("Index ParentInfo 300", log);
    }

    [Fact]
    public void StopDuringTheDelayKeepsEverythingWhereItWas()
    {
        var child = Node("child", canvas);
        var layer = Node("layer", canvas);
        var fx = Layer(layer, """
            [{"EAnimationFX":"Transform","_transformView":{"_delay":1,"_childTransforms":[0],"_animations":[{"descs":[{"type":"Position","addValue":[0,50,0]}]}]}}]
            """, child);
        fx.Play();
        engine.Run(0.5f);
        fx.Animations[0].Stop();
        // Total time reaches 2.5 s, well past the 1 s delay, so a start that Stop failed to cancel
        // would show up as a moved child or layer.
        engine.Run(2f);
        Assert.Same(canvas.Transform, child.Transform.Parent);
        Assert.Equal(Vector2.Zero, layer.Transform.AnchoredPosition);
        // IsPlaying stays true after Stop, so it can't be used to tell whether the animation is
        // still running.
        Assert.True(fx.Animations[0].CurrentView!.IsPlaying);
    }
}

public class FramesFlipAtTheirInterval : EffectsFixture
{
    /// <summary>
    /// The layer itself is frame 0 and the other frames are its children, so a count of 3 creates
    /// two extra nodes. The settings text must not be empty, since a comma follows it in the JSON.
    /// </summary>
    private (LayerFX fx, Image[] frames) FrameLayer(int count, string settings)
    {
        var layer = Node("flag", canvas).With(new Image());
        var nodes = new List<GameObject> { layer };
        for (var i = 1; i < count; i++) nodes.Add(Node("frame_" + i, layer).With(new Image()));
        var ids = string.Join(",", Enumerable.Range(0, count));
        var fx = Layer(layer, "[{\"EAnimationFX\":\"Frame\",\"_frameView\":{" + settings + ",\"_frames\":[" + ids + "]}}]", nodes.ToArray());
        return (fx, nodes.Select(n => n.GetComponent<Image>()!).ToArray());
    }

    /// <summary>
    /// Gives the lowest index whose image is enabled, or -1 if none is.
    /// </summary>
    private static int Shown(Image[] frames) => Array.FindIndex(frames, f => f.Enabled);

    /// <summary>
    /// Notes the frame shown right after Play and then each change, so a frame that stays up for
    /// many steps appears once. The step must be shorter than the frame interval or changes would
    /// be skipped.
    /// </summary>
    private List<int> Record((LayerFX fx, Image[] frames) l, float seconds, float dt = 0.01f)
    {
        l.fx.Play();
        var seen = new List<int> { Shown(l.frames) };
        for (var t = 0f; t < seconds; t += dt)
        {
            engine.Step(dt);
            if (Shown(l.frames) != seen[^1]) seen.Add(Shown(l.frames));
        }
        return seen;
    }

    [Fact]
    public void ThePreviewStandsOnTheAskedFrameAndStepsOnFromIt()
    {
        var l = FrameLayer(3, "\"_loopType\":\"Restart\",\"_frameSpeed\":0.1");
        var entry = l.fx.Animations[0];
        // The entry has to be initialised first, because the view is read from it on the next
        // line.
        entry.InitForPlay(l.fx);
        var view = (FrameAnimationView)entry.CurrentView!;
        view.Frame = 2;
        view.UpdateForEditor();
        Assert.Equal(2, view.IndexOfFrame);
        Assert.Equal(2, Shown(l.frames));
        // Playing goes on from the previewed frame: 2 at the start, 0 after about 0.1 s and 1
        // after about 0.2 s, before the recording ends at 0.25 s.
        Assert.Equal([2, 0, 1], Record(l, 0.25f));
    }

    /// <summary>
    /// At 0.1 s per frame, 0.55 s gives five changes and so six entries. YoYo makes seven changes
    /// in 0.78 s and doesn't repeat the end frames when it turns. None waits for its 1 s delay,
    /// runs through once and stays on frame 2 for the rest of the 3 s.
    /// </summary>
    [Theory]
    [InlineData(2, "\"_loopType\":\"Restart\",\"_frameSpeed\":0.1", 0.55f, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(3, "\"_loopType\":\"YoYo\",\"_frameSpeed\":0.1", 0.78f, new[] { 0, 1, 2, 1, 0, 1, 2, 1 })]
    [InlineData(3, "\"_loopType\":\"None\",\"_frameSpeed\":0.1,\"_delayBefore\":1", 3f, new[] { 0, 1, 2 })]
    public void TheOrderOfFramesFollowsTheLoopType(int count, string settings, float seconds, int[] expected)
    {
        Assert.Equal(expected, Record(FrameLayer(count, settings), seconds));
    }

    [Fact]
    public void TheDelayBeforeHoldsTheFirstFrameAndTheDelayAfterLengthensOnlyEndedCycles()
    {
        var l = FrameLayer(2, "\"_loopType\":\"Restart\",\"_frameSpeed\":0.1,\"_delayBefore\":1,\"_delayAfter\":0.5");
        l.fx.Play();
        // The first change is due at 1.1 s, the 1 s delay plus one interval, so frame 0 is still
        // up at 1.05 s.
        engine.Run(1.05f, 0.01f);
        Assert.Equal(0, Shown(l.frames));
        engine.Run(0.1f, 0.01f);   // 1.15: frame 1 at 1.1
        Assert.Equal(1, Shown(l.frames));
        engine.Run(0.5f, 0.01f);   // 1.65: frame 0 only at 1.2 + 0.5
        Assert.Equal(1, Shown(l.frames));
        // The total is now 1.75 s, past the 1.7 s at which the lengthened cycle ends.
        engine.Run(0.1f, 0.01f);
        Assert.Equal(0, Shown(l.frames));
    }

    /// <summary>
    /// With nothing to flip to, the view doesn't count as playing, and its only image stays
    /// enabled.
    /// </summary>
    [Fact]
    public void ASingleFrameDoesNotPlay()
    {
        var l = FrameLayer(1, "\"_loopType\":\"Restart\"");
        l.fx.Play();
        engine.Run(0.5f);
        Assert.False(l.fx.Animations[0].CurrentView!.IsPlaying);
        Assert.True(l.frames[0].Enabled);
    }
}

public class PathMovesTheLayerAlongTheCurve : EffectsFixture
{
    /// <summary>
    /// Builds a level with a curve and a layer that follows it. The booleans are written out as
    /// lower-case words because JSON doesn't accept C#'s "True" and "False". The three dollar signs
    /// let the JSON's own braces stand as text.
    /// </summary>
    private (LayerFX fx, GameObject layer) PathLayer(bool look, bool side, bool loop, bool closed, float duration, params Vector2[] points)
    {
        var level = Node("Level", canvas, size: new Vector2(2000, 2500));
        level.AddComponent<LevelEffector>();
        var curveNode = Node("path", level);
        var curve = curveNode.AddComponent<BezierCurve>();
        foreach (var p in points) curve.AddPoint(p);
        curve.IsClosedPath = closed;
        var layer = Node("gull", level);
        var fx = Layer(layer, $$$"""
            [{"EAnimationFX":"Path","_additionalSettings":0,"_pathView":{"_bezierCurve":0,"_pathFragmentsCount":100,"_duration":{{{duration}}},
              "_isLoop":{{{(loop ? "true" : "false")}}},"_isLookFoPath":{{{(look ? "true" : "false")}}},"_isClosedPath":{{{(closed ? "true" : "false")}}},
              "_isSideScroller":{{{(side ? "true" : "false")}}}}}]
            """, curveNode);
        return (fx, layer);
    }

    [Fact]
    public void TravellingRightFacesZeroAndAtTheEndTurnsBackToTheStart()
    {
        var (fx, layer) = PathLayer(true, false, false, false, 5, new Vector2(-500, 0), new Vector2(500, 0));
        fx.Play();
        engine.Run(2.5f, 0.01f);
        // Halfway through the 5 s the layer is near the middle of the path; the range allows it to
        // lag by a few samples of 10 units each.
        Assert.InRange(layer.Transform.AnchoredPosition.X, -60, 0);
        Assert.Equal(0, layer.Transform.LocalEulerAngles.Z, 1);
        engine.Run(3f, 0.01f);
        // An open path has samples 0 to 99, and 1000 units in 100 fragments makes 10 per sample,
        // so the last one lies at -500 + 99 × 10 = 490, short of the end point.
        Assert.Equal(490, layer.Transform.AnchoredPosition.X, 1.0);   // sample 99
        Assert.Equal(180, MathF.Abs(layer.Transform.LocalEulerAngles.Z), 1);
    }

    [Fact]
    public void TravellingLeftAsASideScrollerFlipsInsteadOfHangingUpsideDown()
    {
        var (fx, layer) = PathLayer(true, true, true, false, 5, new Vector2(500, 0), new Vector2(-500, 0));
        fx.Play();
        engine.Run(1f, 0.01f);
        // Facing left means a turn of 180 degrees, which alone would put the layer's top at the
        // bottom. The Y scale of -1 mirrors it upright again.
        Assert.Equal(180, MathF.Abs(layer.Transform.LocalEulerAngles.Z), 1);
        Assert.Equal(new Vector3(1, -1, 1), layer.Transform.LocalScale);
    }

    [Fact]
    public void AClosedPathAddsTheStartAgainAndSideScrollingAloneNeverTurns()
    {
        var (fx, layer) = PathLayer(false, true, false, true, 5, new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100));
        fx.Play();
        var view = (PathAnimationView)fx.Animations[0].CurrentView!;
        // The 100 samples gain a copy of the first, which makes 101. They are ready straight after
        // Play, before the engine steps.
        Assert.Equal(101, view.Points.Count);
        Assert.Equal(view.Points[0], view.Points[^1]);
        engine.Run(6f, 0.02f);
        // Looking along the path is off here, so the side-scroller setting changes neither scale
        // nor rotation. After 6 s the 5 s trip is over and the layer is back at the start point.
        Assert.Equal(Vector3.One, layer.Transform.LocalScale);
        Assert.Equal(0, layer.Transform.LocalEulerAngles.Z);
        Assert.True(Vector2.Distance(Vector2.Zero, layer.Transform.AnchoredPosition) < 0.01f);
    }
}

public class MaterialAndHideViews : EffectsFixture
{
    [Fact]
    public void TheWaveWritesItsSevenPropertiesAndStopLeavesItOn()
    {
        var layer = Node("sea", canvas);
        var ps = new LayeredImageLayer { Material = new Material(null) };
        layer.AddComponent(ps);
        var fx = Layer(layer, """
            [{"EAnimationFX":"Material","_materialView":{"_waveSpeed":2,"_wavePower":3,"_waveLenght":4,"_isVertical":true,"_sideOffset":0.5,"_isInvertSide":false,"_psLayer":0}}]
            """, layer);
        fx.Play();
        fx.Animations[0].Stop();
        var m = ps.Material;
        // The values follow the order of the names below, where length (4) comes before power (3),
        // unlike in the JSON. Booleans are stored as 0 or 1. Play writes them without an engine
        // step, and _AnimationEnable is still 1 after Stop.
        Assert.Equal([1f, 2f, 4f, 3f, 0.5f, 0f, 1f],
            new[] { "_AnimationEnable", "_Speed", "_WaveLenght", "_WavePower", "_SideOffset", "_InvertStaticSide", "_IsVertical" }.Select(m.GetFloat));
    }

    /// <summary>
    /// An alpha of 0 leaves nothing to fade, yet the object is switched off only when the time is
    /// up: it is still active at 0.4 s and inactive at 0.6 s.
    /// </summary>
    [Fact]
    public void HideWaitsItsHalfSecondEvenWhenAlreadyTransparent()
    {
        var layer = Node("fog", canvas).With(new CanvasGroup { Alpha = 0 });
        var fx = Layer(layer, """[{"EAnimationFX":"Hide","_hideView":{}}]""");
        fx.Play();
        engine.Run(0.4f);
        Assert.True(layer.ActiveSelf);
        engine.Run(0.2f);
        Assert.False(layer.ActiveSelf);
    }

    [Fact]
    public void ALayerWithoutCanvasGroupStaysButItsHideCountsAsPlayed()
    {
        var layer = Node("fog", canvas);
        var fx = Layer(layer, """[{"EAnimationFX":"Hide","_hideView":{}},{"EAnimationFX":"Particles","_particleView":{}}]""");
        fx.Play();
        engine.Run(1f);
        Assert.True(layer.ActiveSelf);
        // The hide doesn't add the missing group, so the layer stays active. Both entries still
        // report that they are playing, including the particle entry, which has no instance.
        Assert.Null(layer.GetComponent<CanvasGroup>());
        Assert.All(fx.Animations, a => Assert.True(a.CurrentView!.IsPlaying));
    }
}

public class RemovingAnEntryTakesItsAuthoringAlong : EffectsFixture
{
    [Fact]
    public void TheWaveSwitchesOffThePathObjectAndTheParticleInstanceGo()
    {
        var layer = Node("sea", canvas);
        var ps = new LayeredImageLayer { Material = new Material(null) };
        layer.AddComponent(ps);
        var system = Node("particle_system", layer).With(new ParticleSystem());
        var path = Node("Path", canvas).With(new BezierCurve());
        var fx = Layer(layer, """
            [{"EAnimationFX":"Material","_materialView":{"_waveSpeed":2,"_wavePower":3,"_waveLenght":4,"_isVertical":false,"_sideOffset":0,"_isInvertSide":false,"_psLayer":0}},
             {"EAnimationFX":"Particles","_particleView":{"_particleInstance":1}},
             {"EAnimationFX":"Path","_additionalSettings":2,"_pathView":{"_bezierCurve":2,"_duration":1}}]
            """, layer, system, path);
        fx.Play();
        // Checked before the removal, so that the 0 afterwards shows a real change. Stop leaves
        // this property at 1; OnRemove is what clears it.
        Assert.Equal(1f, ps.Material!.GetFloat("_AnimationEnable"));

        // ToList takes a copy, because OnRemove shortens fx.Animations while the loop runs.
        foreach (var entry in fx.Animations.ToList()) fx.OnRemove(entry);

        Assert.Empty(fx.Animations);
        Assert.Equal(0f, ps.Material.GetFloat("_AnimationEnable"));
        Assert.True(system.IsDestroyed);
        Assert.True(path.IsDestroyed);
        // The layer is also in the object list, at index 0, but only the particle system and the
        // path object are destroyed.
        Assert.False(layer.IsDestroyed);
    }
}
