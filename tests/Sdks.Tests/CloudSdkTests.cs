/*
 * Checks the dependency check and the installation token of CloudSdk under a ManualSdkScheduler,
 * whose time the tests move with Advance. Each test starts a call, advances past its latency and
 * then awaits the task with a five-second real limit, so a lost answer fails instead of hanging.
 * xUnit builds a new instance for each case, so folder and scheduler are not shared between cases.
 */
using System.Text.Json;

namespace PicturePuzzle.Sdks.Tests;

public sealed class CloudSdkAnswersOffTheMainThread : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ManualSdkScheduler _scheduler = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableMissing, false)]
    public async Task TheDependencyCheckAnswersTheConfiguredStatusAfterItsLatency(DependencyStatus status, bool hasApp)
    {
        File.WriteAllText(Path.Combine(_data.Path, CloudSettings.FileName),
            JsonSerializer.Serialize(new CloudSettings { DependencyLatencySec = 1, DependencyStatus = status }, SdkSettingsFile.Json));
        var sdk = new CloudSdk(_data.Path, _scheduler);
        var testThread = Environment.CurrentManagedThreadId;
        // The thread id alone proves too little, because the pool may reuse the test's thread once
        // Advance has returned. The flag narrows the comparison to the time spent inside Advance,
        // and is accessed with Volatile because another thread may read it.
        var advancing = false;
        var answeredInline = false;
        // Runs on whichever thread completes the check: inline in Advance would mean the main thread answered.
        var check = sdk.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            answeredInline = Volatile.Read(ref advancing) && Environment.CurrentManagedThreadId == testThread;
            return t.Result;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

        _scheduler.Advance(0.9);
        Assert.False(check.IsCompleted);
        Volatile.Write(ref advancing, true);
        // 0.9 + 0.1 reaches the configured latency of one second.
        _scheduler.Advance(0.1);
        Volatile.Write(ref advancing, false);

        Assert.Equal(status, await check.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.False(answeredInline);
        Assert.Equal(hasApp, sdk.DefaultInstance != null);
    }

    [Fact]
    public async Task TheInstallationTokenIsMadeOnceAndKept()
    {
        // Each call is a new run over the same folder. Advance must follow the request, since the
        // latency counts from there, and even forceRefresh must give the same token.
        async Task<string> Token()
        {
            var sdk = new CloudSdk(_data.Path, _scheduler);
            var task = sdk.GetTokenAsync(forceRefresh: true);
            _scheduler.Advance(sdk.Settings.TokenLatencySec);
            return await task.WaitAsync(TimeSpan.FromSeconds(5));
        }

        var first = await Token();
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, await Token());
    }
}
