/*
 * Tests the watchdog that writes a report file when the main loop stops finishing frames, and the
 * user metadata that hang and crash reports share. Most tests pass in a clock they move by hand
 * and call Check themselves, so a stall of seconds takes no real time; one starts the real thread
 * and waits for it. Reports go to a temporary folder, and the static TakeReport hands a report
 * over once.
 */
namespace PicturePuzzle.Engine.Tests;

public sealed class HangWatchdogTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The watchdog's clock delegate reads this field at each call, so a test lets time pass by
    /// assigning to it.
    /// </summary>
    private DateTime _now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // A report can outlive its file, as the first test shows, so one that was not collected is
        // drawn out before the folder goes.
        HangWatchdog.TakeReport(_folder.path);
        _folder.Dispose();
    }

    private HangWatchdog Watchdog() =>
        new(_folder.path, TimeSpan.FromSeconds(5), () => "system: DragSystem\nscreen: GameScreen\ncommand: -", () => _now);

    [Fact]
    public void AStalledLoopIsReportedOncePerHangAndTheNextStartTakesTheReportAway()
    {
        using (var watchdog = Watchdog())
        {
            _now = _now.AddSeconds(4.9);
            Assert.False(watchdog.Check());
            // 4.9 s was still under the 5 s limit. Finishing a frame restarts the measurement,
            // which is why the report says 6.0 s and not 10.9 s.
            watchdog.FrameFinished();
            _now = _now.AddSeconds(6);
            Assert.True(watchdog.Check());
            _now = _now.AddSeconds(6);
            // The loop has now stood for 12 s, but it is the same hang and was already reported.
            // Only a finished frame ends it.
            Assert.False(watchdog.Check());
            watchdog.FrameFinished();
            _now = _now.AddSeconds(1);
            Assert.False(watchdog.Check());
            Assert.Equal(1, watchdog.ReportsWritten);
        }

        // The next run's watchdog takes the report at its start and hands it over once.
        using var next = Watchdog();
        // Creating the watchdog is enough to move the file away; Check has not been called on it.
        Assert.False(File.Exists(Path.Combine(_folder.path, HangWatchdog.ReportFileName)));
        var report = HangWatchdog.TakeReport(_folder.path);
        Assert.NotNull(report);
        Assert.StartsWith("main loop stalled for 6.0 s", report);
        Assert.Contains("system: DragSystem\nscreen: GameScreen", report);
        Assert.Null(HangWatchdog.TakeReport(_folder.path));
    }

    [Fact]
    public void TheLoopMarksEveryFrameItFinishesAndTheThreadWritesTheReport()
    {
        using var watchdog = new HangWatchdog(_folder.path, TimeSpan.FromMilliseconds(300)).Start();
        watchdog.FrameFinished();
        // Ten seconds is only the upper bound for a slow machine. The wait ends as soon as the 300
        // ms stall has been reported.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (watchdog.ReportsWritten == 0 && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal(1, watchdog.ReportsWritten);
        Assert.Contains("system: ", File.ReadAllText(Path.Combine(_folder.path, HangWatchdog.ReportFileName)));
    }

}

public sealed class CrashAndHangReportsCarryTheUserMetadata : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // The metadata is static, so keys left here would turn up in the reports of later tests.
        CrashReportMetadata.Clear();
        HangWatchdog.TakeReport(_folder.path);
        _folder.Dispose();
    }

    [Fact]
    public void BothReportsInTheDataFolderCarryEveryKeyTheGameSet()
    {
        CrashReportMetadata.SetUserMetadata("d2d", "first");
        // Setting a key again replaces its value, so "first" must appear in neither report.
        CrashReportMetadata.SetUserMetadata("d2d", "a1b2c3");
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

        using (var watchdog = new HangWatchdog(_folder.path, TimeSpan.FromSeconds(5), () => "system: -", () => now))
        {
            now = now.AddSeconds(6);
            Assert.True(watchdog.Check());
        }
        var hang = File.ReadAllText(Path.Combine(_folder.path, HangWatchdog.ReportFileName));

        using var crashes = CrashReporter.Watch(_folder.path, () => now);
        Assert.True(crashes.Write(new InvalidOperationException("the deck ran dry")));
        var crash = File.ReadAllText(Path.Combine(_folder.path, CrashReporter.ReportFileName));

        // The newlines on both sides require the key and value to stand on a line of their own.
        Assert.Contains("\nd2d: a1b2c3\n", hang);
        Assert.Contains("the deck ran dry", crash);
        Assert.Contains("\nd2d: a1b2c3\n", crash);
        Assert.DoesNotContain("first", hang + crash);
    }
}
