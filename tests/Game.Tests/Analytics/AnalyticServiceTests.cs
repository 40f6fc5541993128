/*
 * Checks what the static AnalyticService writes to its two sinks, the analytics SDK's file and
 * cloud_analytics.jsonl. Tests log through the service and read the lines back from the folder of
 * a GameWorld, which is created anew for each test. Once-only markers live in the host's settings,
 * so they are also checked across Restart. Progression events are read from the last line of the
 * SDK's file.
 */
using System.Text.Json;

public sealed class EventsCarryTimeAndAppVersionTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static string[] CloudLines(GameWorld world) => File.ReadAllLines(world.PathOf("cloud_analytics.jsonl"));

    [Fact]
    public void BothSinksGetTheCommonPropertiesAndThePostfixedName()
    {
        // 90.9 s is logged as 90: the time is cut to whole seconds, not rounded.
        _world.Host.Advance(TimeSpan.FromSeconds(90.9));
        AnalyticService.Log(Ev.open_screen, "MenuScreen");
        // A null postfix gives the bare event name, with no underscore left at its end.
        AnalyticService.Log(Ev.open_screen, (string?)null);
        // The caller's own "time" wins over the common property, so 5 is logged here and not 90.
        AnalyticService.Log(Ev.click, new Dictionary<string, object?> { ["toggle"] = "on", ["time"] = 5L }, "sounds_setting");

        var events = _world.Events();
        Assert.Equal(new[] { "open_screen_MenuScreen", "open_screen", "click_sounds_setting" }, events.Select(e => e.Name));
        Assert.Equal(90, events[0].Params.GetProperty("time").GetInt64());
        Assert.Equal("1.2.0", events[0].Params.GetProperty("app_version").GetString());
        Assert.Equal(5, events[2].Params.GetProperty("time").GetInt64());
        var cloud = JsonDocument.Parse(CloudLines(_world)[0]).RootElement.GetProperty("params");
        Assert.Equal(90, cloud.GetProperty("time").GetInt64());
        Assert.Equal("1.2.0", cloud.GetProperty("app_version").GetString());
    }

    [Fact]
    public void ValuesAreConvertedPerSink()
    {
        // One value for each kind, because the sinks convert differently. The SDK keeps the bool
        // and the double 1.5 as they are but turns the float 0.25 into text. The cloud keeps the
        // float as a number and turns the bool and the double into text. A null is left out by the
        // SDK and becomes a single space in the cloud.
        AnalyticService.Log(Ev.showed_ad, new Dictionary<string, object?>
        {
            ["status"] = true, ["level"] = 3, ["duration"] = 1.5, ["ratio"] = 0.25f, ["placement"] = EAdPlacements.hint, ["none"] = null,
        });

        var sdk = _world.Events().Single().Params;
        Assert.True(sdk.GetProperty("status").GetBoolean());
        Assert.Equal(3, sdk.GetProperty("level").GetInt64());
        Assert.Equal(1.5, sdk.GetProperty("duration").GetDouble());
        Assert.Equal("0.25", sdk.GetProperty("ratio").GetString());
        Assert.Equal("hint", sdk.GetProperty("placement").GetString());
        Assert.False(sdk.TryGetProperty("none", out _));

        var cloud = JsonDocument.Parse(CloudLines(_world)[0]).RootElement.GetProperty("params");
        Assert.Equal("True", cloud.GetProperty("status").GetString());
        Assert.Equal(3, cloud.GetProperty("level").GetInt64());
        Assert.Equal("1.5", cloud.GetProperty("duration").GetString());
        Assert.Equal(0.25, cloud.GetProperty("ratio").GetDouble());
        Assert.Equal(" ", cloud.GetProperty("none").GetString());
    }

    [Fact]
    public void BeforeInitialisationEventsAreDroppedWithAWarning()
    {
        // Reset takes the service back to its state before initialisation. Logging then throws
        // nothing and leaves only a warning in the host's log.
        AnalyticService.Reset();
        AnalyticService.Log(Ev.debug);
        AnalyticService.LogWarning("x");

        Assert.Empty(_world.Events());
        Assert.Contains("W D2D is not initialized yet", _world.Host.Lines);
    }

    [Fact]
    public void WarningsGoToTheAnalyticsSdkOnly()
    {
        AnalyticService.LogWarning("no_lines_shown");

        var warning = Assert.Single(_world.Events());
        Assert.Equal(("warning", "no_lines_shown"), (warning.Name, warning.Params.GetProperty("reason").GetString()));
        Assert.True(warning.Params.TryGetProperty("app_version", out _));
        // The file must be absent, not just empty: the warning never reached the cloud sink.
        Assert.False(File.Exists(_world.PathOf("cloud_analytics.jsonl")));
    }
}

public sealed class OnceOnlyMarkersFireOnceTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AMarkerFiresOnceAcrossRestarts()
    {
        // IsLoggedOnce only asks. It does not set the marker, so the first TryLogOnceMarketing
        // still returns true.
        Assert.False(AnalyticService.IsLoggedOnce(Ev.pass_lvl_1));
        Assert.True(AnalyticService.TryLogOnceMarketing(Ev.pass_lvl_1));
        Assert.False(AnalyticService.TryLogOnceMarketing(Ev.pass_lvl_1));

        _world.Restart();
        Assert.True(AnalyticService.IsLoggedOnce(Ev.pass_lvl_1));
        Assert.False(AnalyticService.TryLogOnceMarketing(Ev.pass_lvl_1));

        Assert.Single(_world.Events(), e => e.Name == "pass_lvl_1");
        Assert.Equal(1, _world.Host.Settings.Ints["pass_lvl_1"]);
        // One save in all: the refused calls do not write the settings again.
        Assert.Equal(1, _world.Host.Settings.Saves);
    }

    [Fact]
    public void AMarkerSetBeforeInitialisationIsNeverSentLater()
    {
        // The marker is set and true is returned even though the service cannot send yet. After
        // the restart the stored marker blocks a second try, so true means "marked now", not
        // "sent".
        AnalyticService.Reset();
        Assert.True(AnalyticService.TryLogOnceMarketing(Ev.pass_lvl_10));
        _world.Restart();
        Assert.False(AnalyticService.TryLogOnceMarketing(Ev.pass_lvl_10));
        Assert.DoesNotContain(_world.Events(), e => e.Name == "pass_lvl_10");
    }
}

public sealed class ProgressionEventsTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads the file afresh on each call and takes its last line, so call it before anything else
    /// is logged.
    /// </summary>
    private JsonElement LastSdkLine() =>
        JsonDocument.Parse(File.ReadAllLines(_world.PathOf("analytics.jsonl"))[^1]).RootElement;

    [Fact]
    public void StartNamesTheLevelAndItsSourceFinishSendsOnlyWhatWasUsed()
    {
        var progress = _world.NewProgress();
        // The first level has no source, so the property is left out. LevelDescs counts from 0 and
        // the names from 1: index 6 is level_7, with level_6 as its source.
        AnalyticService.StartProgress(progress.LevelDescs[0]);
        Assert.False(LastSdkLine().TryGetProperty("source", out _));

        AnalyticService.StartProgress(progress.LevelDescs[6]);
        Assert.Equal(("level_7", "level_6"), (LastSdkLine().GetProperty("name").GetString(), LastSdkLine().GetProperty("source").GetString()));

        AnalyticService.FinishProgress(42, progress.LevelDescs[0], true);
        var finish = LastSdkLine();
        Assert.Equal(42, finish.GetProperty("duration").GetInt32());
        // With nothing used, "spent" and "earned" are still written, as empty objects.
        Assert.Empty(finish.GetProperty("spent").EnumerateObject());
        Assert.Empty(finish.GetProperty("earned").EnumerateObject());
    }
}
