using PicturePuzzle.Engine.Raylib;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>The pacer on a clock the test moves: where each frame's sleep ends, over many frames and after a long one.</summary>
public sealed class FramePacerTests
{
    private const int Fps = 50;
    private const long Period = 20; // milliseconds at 50 frames a second

    /// <summary>Milliseconds; a sleep lands on its deadline, or as much later as the test says the system wakes it.</summary>
    private sealed class TestClock : IPacerClock
    {
        public long now = 1_000;
        public Func<long> lateWakeUp = () => 0;
        public readonly List<long> deadlines = new();

        public long Frequency => 1_000;
        public long Now() => now;

        public void SleepUntil(long deadline)
        {
            deadlines.Add(deadline);
            now = Math.Max(now, deadline) + lateWakeUp();
        }
    }

    /// <summary>Runs frames that each work for the given milliseconds, then wait.</summary>
    private static TestClock Run(params long[] work)
    {
        var clock = new TestClock();
        var pacer = new FramePacer(clock) { Fps = Fps };
        foreach (var ms in work)
        {
            clock.now += ms;
            pacer.Wait();
        }
        return clock;
    }

    [Fact]
    public void EachFrameSleepsToADeadlineOnePeriodAfterTheLast()
    {
        var clock = Run(5, 5, 15, 0, 19);

        var start = 1_005 + Period;
        Assert.Equal(Enumerable.Range(0, 5).Select(i => start + i * Period), clock.deadlines);
        // Each sleep ended on its deadline: the frame's work does not add to the period.
        Assert.Equal(clock.deadlines[^1], clock.now);
    }

    [Fact]
    public void UnevenWorkAndLateWakeUpsNeverMoveTheDeadlines()
    {
        var random = new Random(7);
        var clock = new TestClock { lateWakeUp = () => random.Next(4) };
        var pacer = new FramePacer(clock) { Fps = Fps };
        for (var i = 0; i < 3_000; i++)
        {
            clock.now += random.Next(16);
            pacer.Wait();
        }

        var first = clock.deadlines[0];
        Assert.Equal(Enumerable.Range(0, 3_000).Select(i => first + i * Period), clock.deadlines);
    }

    [Fact]
    public void AFrameLateByLessThanAPeriodIsCaughtUpOnTheSameBeat()
    {
        var clock = Run(5, 5, 30, 5, 5);

        var start = 1_005 + Period;
        Assert.Equal(Enumerable.Range(0, 5).Select(i => start + i * Period), clock.deadlines);
    }

    [Fact]
    public void AfterALongFrameTheBeatStartsAgainFromNowWithoutABurst()
    {
        var clock = Run(5, 5, 100, 5, 5, 5);

        // The long frame began on the beat at 1045 and ended 100 later: the next frame is one period after that.
        var resumed = 1_045 + 100 + Period;
        Assert.Equal(resumed, clock.deadlines[2]);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => resumed + i * Period), clock.deadlines.Skip(2));
        Assert.All(clock.deadlines.Zip(clock.deadlines.Skip(1)), pair => Assert.True(pair.Second - pair.First >= Period, $"{pair.First} then {pair.Second}"));
    }

    [Fact]
    public void NoRateDoesNotWaitAndARateSetAgainCountsFromNow()
    {
        var clock = new TestClock();
        var pacer = new FramePacer(clock) { Fps = Fps };
        pacer.Wait();
        pacer.Fps = 0;
        clock.now += 500;
        pacer.Wait();
        Assert.Single(clock.deadlines);

        pacer.Fps = Fps;
        pacer.Wait();
        Assert.Equal(clock.deadlines[0] + 500 + Period, clock.deadlines[1]);
    }
}
