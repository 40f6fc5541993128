/*
 * Exercises AnalyticsSdk, and CloudAnalyticsSdk briefly, against real files in a TempFolder that
 * is deleted when the test ends. The first class logs events and reads them back with ReadLines;
 * the second checks how the user id and the device id are made, kept and replaced. A later run of
 * the program is played by a second AnalyticsSdk over the same folder, so that folder is what the
 * tests pass from one run to the next.
 */
using System.Text.Json;

namespace PicturePuzzle.Sdks.Tests;

public sealed class AnalyticsEventsAreJsonLinesTests
{
    private const string Key = "0f8fad5b-d9cb-469f-a165-70867728950e";

    [Fact]
    public void EachEventIsOneLineWithTypedParametersAndLaterRunsAppend()
    {
        using var folder = new TempFolder();
        var sdk = new AnalyticsSdk(folder.Path);
        Assert.True(sdk.Initialize(Key, true, null));
        sdk.CustomEvent("start_level", new Dictionary<string, object?>
        {
            ["level"] = 3L, ["ratio"] = 0.5, ["autostick"] = true, ["level_id"] = "lvl_reg_00003", ["missing"] = null,
        });

        // Initialize is not called on this instance, yet its event must still reach the file.
        var again = new AnalyticsSdk(folder.Path);
        again.CustomEvent("debug", new Dictionary<string, object?> { ["state"] = "line\nbreak \"quoted\"" });

        var lines = again.ReadLines();
        // Two events plus one line that precedes them, which is why start_level is read from index
        // 1. The line break inside the debug value must be escaped, or it would split that event
        // and raise the count.
        Assert.Equal(3, lines.Length);
        using var start = JsonDocument.Parse(lines[1]);
        Assert.Equal("start_level", start.RootElement.GetProperty("name").GetString());
        var p = start.RootElement.GetProperty("params");
        Assert.Equal(3, p.GetProperty("level").GetInt64());
        Assert.Equal(0.5, p.GetProperty("ratio").GetDouble());
        Assert.True(p.GetProperty("autostick").GetBoolean());
        // A null parameter is written as JSON null; if it were left out, GetProperty would throw.
        Assert.Equal(JsonValueKind.Null, p.GetProperty("missing").ValueKind);
        using var debug = JsonDocument.Parse(lines[2]);
        Assert.Equal("line\nbreak \"quoted\"", debug.RootElement.GetProperty("params").GetProperty("state").GetString());
    }

    [Fact]
    public void TheApplicationKeyNeverReachesTheFileAndABadKeyKeepsTheSdkOff()
    {
        using var folder = new TempFolder();
        var sdk = new AnalyticsSdk(folder.Path);
        var called = 0;
        Assert.False(sdk.Initialize("not-a-key", true, () => called++));
        Assert.False(sdk.IsInitialized);
        Assert.True(sdk.Initialize(Key, true, () => called++));
        Assert.True(sdk.IsInitialized);
        // Both attempts share the counter, so the accepted key calls back once, before Initialize
        // returns, and the rejected one adds nothing.
        Assert.Equal(1, called);
        Assert.DoesNotContain(sdk.ReadLines(), l => l.Contains(Key) || l.Contains("not-a-key"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenCountsFailuresInsteadOfThrowing()
    {
        using var folder = new TempFolder();
        var blocked = Path.Combine(folder.Path, "blocked");
        // A file already holds the folder's name, so nothing can be created beneath it and writing
        // fails without any change of permissions.
        File.WriteAllText(blocked, "a file where the folder should be");
        var sdk = new AnalyticsSdk(blocked);
        sdk.CustomEvent("debug", null);
        var cloud = new CloudAnalyticsSdk(blocked);
        cloud.LogEvent("debug", new Dictionary<string, object?>());
        // The count belongs to this instance: one event, one failure. The cloud call above only
        // has to return without throwing.
        Assert.Equal(1, sdk.FailedWrites);
    }
}

public sealed class DeviceIdIsKeptInThePersistentFolderTests
{
    [Fact]
    public void TheNumericUserIdIsPositiveReportedToTheListenerAndTheSameInLaterRuns()
    {
        using var folder = new TempFolder();
        long reported = 0;
        new AnalyticsSdk(folder.Path).SetIdentifiersListener(id => reported = id);
        // Zero was the starting value, so this also shows that the listener ran before
        // SetIdentifiersListener returned.
        Assert.True(reported > 0);
        Assert.Equal(reported, new AnalyticsSdk(folder.Path).GetUserId());

        // "-12" is a number but not a positive one, so the file must count as damaged: set aside,
        // with a new id made.
        File.WriteAllText(Path.Combine(folder.Path, AnalyticsSdk.UserIdFileName), "-12");
        var fresh = new AnalyticsSdk(folder.Path).GetUserId();
        Assert.True(fresh > 0);
        Assert.Single(Directory.GetFiles(folder.Path, AnalyticsSdk.UserIdFileName + ".bad-*"));
    }

    [Fact]
    public void TheIdIsMadeOnceAndReadBackByLaterRuns()
    {
        using var folder = new TempFolder();
        var first = new AnalyticsSdk(folder.Path).GetDeviceId();
        var second = new AnalyticsSdk(folder.Path).GetDeviceId();
        Assert.Equal(32, first.Length);
        Assert.Equal(first, second);
    }

    [Fact]
    public void ADamagedIdFileIsKeptAsideAndReplaced()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, AnalyticsSdk.DeviceIdFileName);
        File.WriteAllText(path, "../../etc/passwd");
        var id = new AnalyticsSdk(folder.Path).GetDeviceId();
        Assert.True(Guid.TryParseExact(id, "N", out _));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, AnalyticsSdk.DeviceIdFileName + ".bad-*"));
        // The damaged text must survive unchanged in the file set aside.
        Assert.Equal("../../etc/passwd", File.ReadAllText(aside));
    }
}
