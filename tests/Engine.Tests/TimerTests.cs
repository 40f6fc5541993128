/*
 * Drives the loop's timers, streams and dispatcher by stepping the engine by hand, so time passes
 * only as far as a test says. The engine, its loop and the scene come from EngineFixture.
 */
namespace PicturePuzzle.Engine.Tests;

public class TimerTests : EngineFixture
{
    [Fact]
    public void ASixtySecondTimerFiresAfterExactlySixtySeconds()
    {
        var firedAt = -1.0;
        loop.Timers.After(60, () => firedAt = loop.Time.Time);
        engine.Step(0);
        // The five spare frames end the loop if the timer never fires, and firedAt then stays -1
        // and fails the range.
        for (var i = 0; i < 60 * 60 + 5 && firedAt < 0; i++) engine.Step(1 / 60f);
        Assert.InRange(firedAt, 60 - 1e-4, 60 + 1 / 60.0 - 1e-4);
    }

    [Fact]
    public void TimersOwnedByADeadObjectOrCancelledDoNothing()
    {
        var owner = engine.Scene.Add(new GameObject("Owner"));
        var fired = new List<string>();
        loop.Timers.After(0.5f, () => fired.Add("owned"), owner);
        var cancelled = loop.Timers.After(0.5f, () => fired.Add("cancelled"));
        loop.Timers.After(0.5f, () => fired.Add("kept"));
        owner.Destroy();
        cancelled.Dispose();
        engine.Step(1);
        Assert.Equal(["kept"], fired);
    }

    [Fact]
    public void StreamsTickPerFrameAndPerFixedStepAndObservationSeesChanges()
    {
        var frames = 0;
        var fixedTicks = 0;
        var value = 1;
        var seen = new List<int>();
        loop.Timers.EveryUpdate(_ => frames++);
        loop.Timers.EveryFixedUpdate(_ => fixedTicks++);
        // The starting value 1 is not reported, and 2 is reported once although two frames see it.
        loop.Timers.Observe(() => value, seen.Add);

        engine.Step(0.1f);
        value = 2;
        engine.Step(0.1f);
        engine.Step(0.1f);

        Assert.Equal(3, frames);
        // Three frames of 0.1 s make 0.3 s, which is 15 fixed steps of 0.02 s.
        Assert.Equal(15, fixedTicks);
        Assert.Equal([2], seen);
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheNextFrame()
    {
        var ran = 0;
        var thread = new Thread(() => loop.Dispatcher.Post(() => ran = Environment.CurrentManagedThreadId));
        thread.Start();
        thread.Join();
        Assert.Equal(0, ran);
        engine.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
