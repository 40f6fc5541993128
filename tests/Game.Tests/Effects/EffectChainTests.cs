/*
 * Checks trees of view effects, in which an effect hands on to its successors and one callback
 * marks the end of the whole. The tests build chains with Then, or by setting next, play them on a
 * canvas node and read the alpha, the position, the log or the callback. Effects without duration
 * finish inside Play, so those tests never step the engine, while the fades and the shake advance
 * with engine.Run. Some chains are played directly and others through a view's Destroy or Reset.
 */
namespace PicturePuzzle.Game.Tests.Effects;

/// <summary>View effect chains: the end value at once without time, successors together, the end with the longest.</summary>
public sealed class EffectChainsPlayAlongTheirTree : EffectsFixture
{
    /// <summary>
    /// Notes its name, with "+end" if it was handed a callback, and calls back at once. Its
    /// duration is only a number for the parent to compare, since its own Play takes no time.
    /// </summary>
    private sealed class Probe : EffectEvent
    {
        public readonly List<string> played;
        public readonly string name;

        public Probe(string name, float duration, List<string> played)
        {
            this.name = name;
            this.duration = duration;
            this.played = played;
        }

        public override void Play(GameObject target, Action? onEnd)
        {
            played.Add(name + (onEnd != null ? "+end" : ""));
            onEnd?.Invoke();
        }
    }

    [Fact]
    public void AFadeWithoutTimeSetsTheAlphaAndEndsWithinTheCall()
    {
        var obj = Node("heart", canvas);
        var ended = false;
        new FadeEffect { fadeTo = 0.25f, delay = 0, duration = 0 }.Play(obj, () => ended = true);

        Assert.True(ended);
        // The node was made without a CanvasGroup, so the effect itself added the one read here.
        Assert.Equal(0.25f, obj.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// With 0.5, 1 and 1 the tie goes to index 1, the first of the longest; with two zeros index 0
    /// still gets the callback, so the end is not lost.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 1f, 1f }, 1)]
    [InlineData(new[] { 0f, 0f }, 0)]
    [InlineData(new[] { 0.2f, 0.1f, 0.3f }, 2)]
    public void TheEndCallbackGoesToTheFirstLongestSuccessor(float[] durations, int chosen)
    {
        var played = new List<string>();
        var successors = durations.Select((d, i) => (EffectEvent)new Probe("s" + i, d, played)).ToArray();
        var root = new EmptyEffect { delay = 0 }.Then(successors);
        var ends = 0;
        root.Play(Node("x", canvas), () => ends++);

        Assert.Equal(durations.Length, played.Count);
        // Single also fails if two successors were handed the callback, which would end the chain
        // twice.
        Assert.Equal("s" + chosen + "+end", played.Single(p => p.EndsWith("+end", StringComparison.Ordinal)));
        Assert.Equal(1, ends);
    }

    [Fact]
    public void AShakeGoesLeftRightAndBackInItsQuarters()
    {
        var obj = Node("heart", canvas, new Vector2(100, 0));
        new ShakeEffect { duration = 1, xWidth = 10 }.Play(obj, null);
        engine.Run(0.25f, 0.01f);
        // From x 100 with a width of 10 the object is at 90 after a quarter, at 110 after three
        // quarters and back at 100 after the full second.
        Assert.Equal(90, obj.Transform.AnchoredPosition.X, 1);
        engine.Run(0.5f, 0.01f);
        Assert.Equal(110, obj.Transform.AnchoredPosition.X, 1);
        engine.Run(0.3f, 0.01f);
        Assert.Equal(100, obj.Transform.AnchoredPosition.X, 1);
    }

    [Fact]
    public void ResettingStopsALoseChainAndEndsWithTheObjectOn()
    {
        var obj = Node("heart", canvas);
        obj.With(new EffectEventView { _onEvent = new FadeEffect { fadeTo = 0, duration = 1 } })
            .With(new ResetableView { _onResetEvent = new FadeEffect { fadeTo = 1, duration = 0.2f } });
        // This call on the view plays its effect; the object stays and can still be read.
        obj.GetComponent<EffectEventView>()!.Destroy();
        engine.Run(0.5f, 0.01f);
        var half = obj.GetComponent<CanvasGroup>()!.Alpha;
        Assert.InRange(half, 0.2f, 0.8f);

        // The object is switched off first so that Reset has to switch it on again.
        obj.SetActive(false);
        obj.GetComponent<ResetableView>()!.Reset();
        engine.Run(0.3f, 0.01f);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(1, obj.GetComponent<CanvasGroup>()!.Alpha, 3);
        // Runs past the full second of the first fade: had Reset left it running, it would pull
        // the alpha back towards 0.
        engine.Run(1f, 0.05f);
        Assert.Equal(1, obj.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void AColourEffectWithoutAnImageLogsAndGoesOnToItsSuccessors()
    {
        var played = new List<string>();
        var root = new ImageColorEffect { duration = 0 }.Then(new Probe("after", 0, played));
        var ended = false;
        root.Play(Node("plain", canvas), () => ended = true);

        Assert.Contains(log, l => l.Contains("ImageColorEffect: Image component not found", StringComparison.Ordinal));
        // The missing image does not break the chain: the successor plays and carries the end
        // callback.
        Assert.Equal(["after+end"], played);
        Assert.True(ended);
    }

    [Fact]
    public void AChainThatLeadsBackToItselfIsRefusedWhenBuilt()
    {
        var a = new FadeEffect();
        var b = new FadeEffect().Then(a);
        // b already leads to a, so this link would close the loop a, b, a. The refused link is not
        // kept either, or b's chain would be invalid below.
        Assert.Throws<ArgumentException>(() => a.Then(b));
        Assert.Throws<ArgumentException>(() => a.Then(a));
        Assert.True(b.IsChainValid());
        // A loop set by hand past the builder is not played.
        a.next = [b];
        Assert.False(a.IsChainValid());
        var view = Node("loop", canvas).With(new DisableView { _onDisableEvent = a }).GetComponent<DisableView>()!;
        // Even with a chain that cannot be played the view still switches its object off, and the
        // log tells why no effect ran.
        view.Destroy();
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Contains(log, l => l.Contains("leads back to itself", StringComparison.Ordinal));
    }
}
