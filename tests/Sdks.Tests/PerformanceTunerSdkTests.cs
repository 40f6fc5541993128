/*
 * Checks how PerformanceTunerSdk gathers frame times per screen and writes each upload as one JSON
 * line, which Uploads parses back. Tuner returns an instance already started, because frames
 * recorded before Start are dropped. An upload comes from an explicit call, from enough recorded
 * time or from a full buffer, and its reason field tells which.
 */
using System.Text.Json;

namespace PicturePuzzle.Sdks.Tests;

public sealed class FrameTelemetryStatisticsAndUploads : IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// No test moves this clock, so the interval uploads must come from the sum of the frame times.
    /// </summary>
    private DateTime _now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => _data.Dispose();

    private PerformanceTunerSdk Tuner(double interval = 180, int capacity = 1000)
    {
        var tuner = new PerformanceTunerSdk(_data.Path, () => _now, interval, capacity);
        Assert.Equal(PerformanceTunerSdk.ResultOk, tuner.Start());
        return tuner;
    }

    private JsonElement[] Uploads(PerformanceTunerSdk t) => t.ReadLines().Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void AKnownSeriesGivesItsCountMeanPercentilesAndWorstPerScreen()
    {
        // The 110 frames add up to 5.05 + 0.16 = 5.21 s, far below the default 180 s and 1000
        // frames, so the explicit Upload is the only one. Since 101 is prime, the sort key differs
        // for each of the 100 values.
        var tuner = Tuner();
        // 100 frames of the game screen: 1..100 ms, shuffled, so the sort is exercised.
        foreach (var ms in Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101)) tuner.RecordFrame("GameScreen", ms / 1000.0);
        for (var i = 0; i < 10; i++) tuner.RecordFrame("MenuScreen", 0.016);

        var name = tuner.Upload("exit");

        var line = Assert.Single(Uploads(tuner));
        Assert.Equal(name, line.GetProperty("request_name").GetString());
        Assert.Equal("exit", line.GetProperty("reason").GetString());
        var game = line.GetProperty("screens")[0];
        Assert.Equal("GameScreen", game.GetProperty("screen").GetString());
        Assert.Equal(100, game.GetProperty("count").GetInt32());
        // (1 + ... + 100) / 100 = 50.5. Frames go in as seconds and come out as milliseconds,
        // compared to three decimals.
        Assert.Equal(50.5, game.GetProperty("mean_ms").GetDouble(), 3);
        // The percentile is a recorded value, not an interpolation: the 50th of 100 sorted frames
        // is 50 ms, where averaging the middle two would give 50.5.
        Assert.Equal(50, game.GetProperty("p50_ms").GetDouble(), 3);
        Assert.Equal(95, game.GetProperty("p95_ms").GetDouble(), 3);
        Assert.Equal(99, game.GetProperty("p99_ms").GetDouble(), 3);
        Assert.Equal(100, game.GetProperty("worst_ms").GetDouble(), 3);
        var menu = line.GetProperty("screens")[1];
        Assert.Equal(10, menu.GetProperty("count").GetInt32());
        Assert.Equal(16, menu.GetProperty("p95_ms").GetDouble(), 3);
    }

    [Fact]
    public void UploadsComeEveryIntervalOfRecordedTimeWhenABufferFillsAndNotWhenNothingWasRecorded()
    {
        // The capacity lies above the 600 frames that fill 60 s at 100 ms, so the interval is
        // reached before the buffer is full.
        var tuner = Tuner(interval: 60, capacity: 700);
        var names = new List<string>();
        tuner.UploadLog += names.Add;
        // With nothing recorded, Upload returns null and writes no line, as the three reasons
        // below confirm.
        Assert.Null(tuner.Upload("exit"));

        // 59.9 s of 100 ms frames: no upload yet; the next frame crosses the minute.
        for (var i = 0; i < 599; i++) tuner.RecordFrame("GameScreen", 0.1);
        Assert.Empty(names);
        tuner.RecordFrame("GameScreen", 0.1);
        Assert.Single(names);

        // A buffer that fills uploads before it takes the next frame.
        for (var i = 0; i < 701; i++) tuner.RecordFrame("MenuScreen", 0.001);
        // 700 frames of 1 ms are only 0.7 s, so fullness and not time caused this upload.
        Assert.Equal(2, names.Count);

        tuner.Upload("exit");
        var uploads = Uploads(tuner);
        Assert.Equal(new[] { "interval", "buffer_full", "exit" }, uploads.Select(u => u.GetProperty("reason").GetString()));
        Assert.Equal(names, uploads.Select(u => u.GetProperty("request_name").GetString()));
        // The frame that crosses the interval is counted in that upload, while the one that finds
        // the buffer full goes into the next: 600, 700 and then 1.
        Assert.Equal(600, uploads[0].GetProperty("screens")[0].GetProperty("count").GetInt32());
        Assert.Equal(700, uploads[1].GetProperty("screens")[0].GetProperty("count").GetInt32());
        Assert.Equal(1, uploads[2].GetProperty("screens")[0].GetProperty("count").GetInt32());
    }

    [Fact]
    public void NothingIsRecordedBeforeTheStartAndBadFrameTimesAreSkipped()
    {
        var tuner = new PerformanceTunerSdk(_data.Path, () => _now);
        tuner.RecordFrame("GameScreen", 0.016);
        Assert.Empty(tuner.Screens);
        tuner.Start();
        Assert.Equal(PerformanceTunerSdk.ResultAlreadyStarted, tuner.Start());
        // A rejected time must not even create an entry for its screen.
        foreach (var bad in new[] { double.NaN, -1, double.PositiveInfinity }) tuner.RecordFrame("GameScreen", bad);
        Assert.Empty(tuner.Screens);
    }
}
