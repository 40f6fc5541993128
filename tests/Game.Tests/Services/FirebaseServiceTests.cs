/*
 * Checks that the Firebase dependency check ends in one of two ways: success with a default app,
 * or a failure reported once, whether the SDK gives a bad status or stays silent too long. The
 * tests write the simulated latency and status before calling Init, then step the host until the
 * static FirebaseService reports a result.
 */
using PicturePuzzle.Sdks;

public sealed class CloudStartUp : IDisposable
{
    private readonly ServicesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The check may finish on another thread, so every round steps the simulated clock and then
    /// yields real time; the 10 s limit is wall-clock time.
    /// </summary>
    private async Task StepUntilAsync(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not reached");
            _w.Host.Step(0.05, frame: 0.05);
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Counts only the exceptions with this reason, so other recorded exceptions do not disturb the
    /// totals.
    /// </summary>
    private int FailureEvents() =>
        _w.World.Events().Count(e => e.Name == "exception" && e.Params.GetProperty("reason").GetString() == "firebase_is_not_initialized");

    [Fact]
    public async Task AnAvailableCheckRaisesTheFlagAndTakesTheDefaultApp()
    {
        _w.WriteSdkSettings(CloudSettings.FileName, new CloudSettings { DependencyLatencySec = 1 });
        FirebaseService.Init();
        _w.Host.Step(0.9);
        Assert.False(FirebaseService.IsCheckFinished);

        await StepUntilAsync(() => FirebaseService.IsInitialized);
        Assert.True(FirebaseService.IsCheckFinished);
        Assert.NotNull(FirebaseService.DefaultApp);
        // Stepping through the whole time-out after a success shows that the timer no longer
        // overturns the result or reports a failure.
        _w.Host.Step(FirebaseService.CheckTimeoutSec);
        Assert.True(FirebaseService.IsInitialized);
        Assert.Equal(0, FailureEvents());
    }

    /// <summary>
    /// The first case answers after 0.5 s with a bad status. The second would answer "available",
    /// but only after 60 s, so the time-out wins.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.UnavailableUpdaterequired, 0.5, "UnavailableUpdaterequired")]
    [InlineData(DependencyStatus.Available, 60, "no answer within")]
    public async Task AFailedOrSilentCheckIsReportedOnceAndEndsTheWait(DependencyStatus status, double latency, string reason)
    {
        _w.WriteSdkSettings(CloudSettings.FileName, new CloudSettings { DependencyLatencySec = latency, DependencyStatus = status });
        FirebaseService.Init();

        await StepUntilAsync(() => FirebaseService.IsCheckFinished && FailureEvents() == 1);
        // Another 60 s lets the late answer fall due; it must neither raise the flag nor add a
        // second report.
        _w.Host.Step(60);

        Assert.False(FirebaseService.IsInitialized);
        Assert.Contains(reason, FirebaseService.Error);
        Assert.Equal(1, FailureEvents());
        Assert.Contains(_w.Host.Lines, l => l.StartsWith("E Could not resolve all Firebase dependencies: "));
    }
}
