/*
 * Checks tweens by stepping the engine through chosen amounts of time and comparing the animated
 * values with hand-worked ones. The tweens act on one object made in the constructor or on local
 * variables, and they advance only inside engine.Step. Exceptions thrown in callbacks end up in
 * the fixture's reported list instead of in the test.
 */
using System.Numerics;

namespace PicturePuzzle.Engine.Tests;

public class TweenTests : EngineFixture
{
    private readonly GameObject _obj;

    public TweenTests()
    {
        _obj = engine.Scene.Add(new GameObject("Obj"));
    }

    [Fact]
    public void DefaultEaseIsOutQuadAndTheTweenLandsExactlyOnItsEnd()
    {
        var group = _obj.AddComponent<CanvasGroup>();
        var completed = 0;
        group.FadeTo(0, 1f).OnComplete(() => completed++);

        engine.Step(0.5f);
        Assert.Equal(0.25f, group.Alpha, 3); // OutQuad(0.5) = 0.75 of the way
        // The time is now 1.1 s, past the end. The value must still be exactly 0, with no
        // overshoot, and the callback must run once.
        engine.Step(0.6f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void SequenceRunsAppendedStepsInOrderAndJoinedStepsTogether()
    {
        var t = _obj.Transform;
        var events = new List<string>();
        // Timeline: move and scale share 0 to 1 s, the callback comes at 1, the pause lasts until
        // 1.5, and the second move runs until 2.5.
        var seq = Tween.Sequence()
            .Append(t.AnchorMoveTo(new Vector2(100, 0), 1).SetEase(Ease.Linear))
            .Join(t.ScaleTo(2, 1).SetEase(Ease.Linear))
            .AppendCallback(() => events.Add("moved"))
            .AppendInterval(0.5f)
            .Append(t.AnchorMoveTo(new Vector2(100, 100), 1).SetEase(Ease.Linear))
            .OnComplete(() => events.Add("done"));

        engine.Step(0.5f);
        Assert.Equal(new Vector2(50, 0), t.AnchoredPosition);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        engine.Step(0.75f); // 1.25: first move done, waiting
        Assert.Equal(new Vector2(100, 0), t.AnchoredPosition);
        Assert.Equal(["moved"], events);
        engine.Step(0.75f); // 2.0: the second move started from where the first ended
        Assert.Equal(100, t.AnchoredPosition.X, 3);
        Assert.Equal(50, t.AnchoredPosition.Y, 3);
        engine.Step(1f);
        Assert.Equal(["moved", "done"], events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillByIdOrTargetStopsWithoutCompleting()
    {
        var owner = new object();
        var completed = new List<string>();
        var t = _obj.Transform;
        // The three tweens differ in how they are found: by an object as id, by a string as id,
        // and by their target. Kill returns how many it stopped.
        t.AnchorMoveTo(new Vector2(100, 0), 1).SetId(owner).OnComplete(() => completed.Add("object"));
        Tween.Delay(1, () => completed.Add("string")).SetId("ScrollToEntity");
        var group = _obj.AddComponent<CanvasGroup>();
        group.FadeTo(0, 1).OnComplete(() => completed.Add("target"));

        engine.Step(0.5f);
        var at = t.AnchoredPosition;
        Assert.Equal(1, Tween.Kill(owner));
        Assert.Equal(1, Tween.Kill("ScrollToEntity"));
        Assert.Equal(1, Tween.KillTarget(group));
        engine.Step(1f);

        Assert.Empty(completed);
        Assert.Equal(at, t.AnchoredPosition);
        Assert.False(Tween.IsTweening(owner));
    }

    /// <summary>
    /// At 1.25 s the second round is a quarter done: Restart stands at 25, while Yoyo is on its way
    /// back at 75. At 2.5 s Yoyo runs forward again and is halfway.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 25f)]
    [InlineData(LoopType.Yoyo, 1.25f, 75f)]
    [InlineData(LoopType.Yoyo, 2.5f, 50f)]
    public void LoopsRestartOrGoBackAndForth(LoopType type, float at, float expected)
    {
        var t = _obj.Transform;
        t.AnchorMoveTo(new Vector2(100, 0), 1).SetEase(Ease.Linear).SetLoops(3, type);
        engine.Step(at);
        Assert.Equal(expected, t.AnchoredPosition.X, 2);
    }

    [Fact]
    public void ATweenWhoseTargetDiedEndsQuietly()
    {
        var image = _obj.AddComponent<Image>();
        var completed = false;
        image.FadeTo(0, 1).OnComplete(() => completed = true);
        engine.Step(0.2f);
        _obj.Destroy();
        engine.Step(1f);
        Assert.False(completed);
        Assert.Empty(reported);
        // The tween must also leave the active list, not just stay silent.
        Assert.Equal(0, loop.Tweens.ActiveCount);
    }

    [Fact]
    public void UnscaledTweensIgnoreTheTimeScale()
    {
        loop.Time.TimeScale = 0;
        var scaled = 0f;
        var unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 1).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1).SetEase(Ease.Linear).SetUnscaled();
        engine.Step(0.5f);
        Assert.Equal(0, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void AThrowingCallbackIsReportedAndOtherTweensGoOn()
    {
        var value = 0f;
        Tween.Delay(0.1f, () => throw new InvalidOperationException("bad callback"));
        Tween.To(() => value, v => value = v, 1f, 0.5f);
        engine.Step(0.2f);
        // 0.6 s have passed, more than the 0.5 s tween needs, so it reaches 1 only if the
        // exception did not stop the update.
        engine.Step(0.4f);
        Assert.Single(reported);
        Assert.Equal(1, value);
    }
}
