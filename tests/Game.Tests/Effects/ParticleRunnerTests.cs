/*
 * Checks the bursts that ParticleRunner plays from a pool through its static methods. The
 * constructor builds a template with one stroke, installs a config with a known scale and offset
 * and puts the runner on the canvas, where it fills its pool. Bursts in play are the runner's
 * active children, and each goes back to the pool after about a second. The config lives in the
 * shared contexts, so Dispose has to undo what the constructor replaced.
 */
namespace PicturePuzzle.Game.Tests.Effects;

public class ParticleRunnerPlaysPooledBursts : EffectsFixture
{
    private readonly ParticleRunner _runner;
    private readonly RectTransform _stroke;
    /// <summary>
    /// Read by the initializer, before the constructor body installs its own config, so Dispose can
    /// put the earlier one back. Null means there was none.
    /// </summary>
    private readonly ScriptableGameConfig? _config =
        Contexts.sharedInstance.config.hasConfig ? C.Config : null;

    public ParticleRunnerPlaysPooledBursts()
    {
        var template = new GameObject("Burst");
        var stroke = new GameObject("stroke").With(new Image());
        template.Child(stroke);
        template.AddComponent(new ParticleAnimation { Rects = [stroke.Transform] });
        _stroke = stroke.Transform;
        Contexts.sharedInstance.config.ReplaceConfig(new ScriptableGameConfig());
        C.Config.levelConfig.levelObjectScale = 2;
        C.Config.levelConfig.levelObjectOffset = new Vector2(10, -20);
        // The prefab is set before the runner joins the canvas, because the pool is filled from it
        // at that moment.
        _runner = new ParticleRunner { Prefab = template };
        canvas.Child(new GameObject("Runner").With(_runner));
    }

    public override void Dispose()
    {
        if (_config != null) Contexts.sharedInstance.config.ReplaceConfig(_config);
        else Contexts.sharedInstance.config.configEntity?.Destroy();
        base.Dispose();
    }

    /// <summary>
    /// Lists only the bursts in play; an inactive child does not count.
    /// </summary>
    private List<GameObject> Out() => _runner.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf).ToList();

    [Fact]
    public void TheRunnerPreloadsTenClonesIntoItsOwnPoolObject()
    {
        Assert.Same(_runner, ParticleRunner.I);
        Assert.NotNull(engine.Scene.Find("[ParticlePool]"));
        Assert.Equal(10, _runner.Pool!.Count);
        Assert.Equal(10, _runner.Pool.FreeCount);
    }

    /// <summary>
    /// With the level scale of 2 and the offset (10, -20), x is 100 * 2 + 10 = 210 and y is 50 * 2
    /// - 20 = 80. Without it the place is used as given.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, 50f)]
    [InlineData(true, 210f, 80f)]
    public void ACanvasBurstLandsAtItsScaledPlaceAndGoesBackAfterASecond(bool withLevelScale, float x, float y)
    {
        ParticleRunner.PlayOnCanvas(new Vector2(100, 50), withLevelScale);
        var burst = Assert.Single(Out());
        Assert.Equal(new Vector2(x, y), burst.Transform.AnchoredPosition);
        engine.Run(0.95f);
        Assert.Single(Out());
        engine.Run(0.1f);
        Assert.Empty(Out());
        Assert.Equal(10, _runner.Pool!.FreeCount);
    }

    [Fact]
    public void TheStrokesGrowRiseAndShrinkWithinTheBurstsSecond()
    {
        ParticleRunner.PlayInWorld(new Vector2(1, 2));
        var burst = Assert.Single(Out());
        Assert.Equal(new Vector3(1, 2, 0), burst.Transform.Position);
        var stroke = burst.GetComponent<ParticleAnimation>()!.Rects[0];
        // The clone must move its own stroke; changing the template's would spoil the clones made
        // from it later.
        Assert.NotSame(_stroke, stroke);
        engine.Run(0.5f, 0.01f);
        // The stroke is 100 high at half time. Just before the second ends it has risen to about
        // 200 and shrunk almost to nothing, and it is read then because the burst is about to go
        // back.
        Assert.Equal(100, stroke.SizeDelta.Y, 0);
        engine.Run(0.49f, 0.01f);
        Assert.Equal(200, stroke.AnchoredPosition.Y, 0);
        Assert.InRange(stroke.SizeDelta.Y, 0, 2);
    }

    [Fact]
    public void AnEleventhBurstGrowsThePoolForGoodAndAFastBurstLeavesNothing()
    {
        for (var i = 0; i < 11; i++) ParticleRunner.PlayOnCanvas(Vector2.Zero, false);
        Assert.Equal(11, Out().Count);
        // Ten clones are not enough for eleven bursts at once, so one is added, and it stays in
        // the pool after its return.
        Assert.Equal(11, _runner.Pool!.Count);
        engine.Run(1.1f);
        Assert.Equal(11, _runner.Pool.FreeCount);
        ParticleRunner.PlayInWorldFast(Vector2.Zero);
        Assert.Empty(Out());
        Assert.Equal(11, _runner.Pool.Count);
    }

    [Fact]
    public void TheRewardShowerPlaysFifteenBurstsOneEveryTenthOfASecond()
    {
        ParticleRunner.PlayReward(Vector2.Zero, new Vector2(0, 100));
        var seen = new HashSet<GameObject>();
        var most = 0;
        for (var t = 0f; t < 1.55f; t += 0.01f)
        {
            engine.Step(0.01f);
            foreach (var b in Out())
            {
                seen.Add(b);
                // The 100 is scaled along with the place: (0 + 100) * 2 - 20 = 180. Added after
                // scaling it would give 80.
                Assert.Equal(new Vector2(10, 180), b.Transform.AnchoredPosition);
            }
            most = Math.Max(most, Out().Count);
        }
        // Ten overlap; a return scheduled inside a frame's tween pass counts from the next frame, so one more may be out for a frame.
        Assert.InRange(most, 10, 11);
        engine.Run(1.1f);
        Assert.Empty(Out());
        // Fifteen bursts were played with ten or eleven objects, so returned ones were used again.
        Assert.InRange(seen.Count, 10, 11);
    }

    [Fact]
    public void BurstsWhoseRunnerIsGoneDoNothing()
    {
        ParticleRunner.PlayOnCanvas(Vector2.Zero, 5, false);
        // Stops partway through the series of five, so some bursts are still due when the runner
        // goes.
        engine.Run(0.25f);
        _runner.GameObject.Destroy();
        engine.Run(2f);
        Assert.Empty(reported);
        Assert.Null(ParticleRunner.I);
        ParticleRunner.PlayOnCanvas(Vector2.Zero, false);
    }
}
