/*
 * Checks that start-up waits for its outside services, but for no longer than a timeout, and that
 * a failing system does not stop later frames. The start-up tests build a FrameWorld with a
 * three-second timeout and set on its scripted platform when each service answers. They then run
 * simulated time up to and past the deadline and read the controller's state, the logged events
 * and the files in the world's folder. Platform settings have to be in place before the first
 * frame that should see them. The barrier tests swap in a command handler that throws and look at
 * the frame after it.
 */
namespace PicturePuzzle.Game.Tests.AppFrame;

public sealed class StartupWaitTests
{
    /// <summary>
    /// The late answers tested below, 0.5 to 2.5 s, fall inside this limit; the ads answer at
    /// Timeout + 1 falls outside it.
    /// </summary>
    private const float Timeout = 3;

    private static readonly string[] Milestones =
    [
        "analytics_ready", "singular_ready", "firebase_ready", "remote_config_started", "device_id_ready",
        "caching_ready", "metadata_ready", "services_ready", "systems_ready",
    ];

    [Fact]
    public void ServicesThatAnswerAtOnceBringTheGameUpWithEveryMilestoneInOrder()
    {
        using var world = new FrameWorld(Timeout);
        world.StartUp();

        Assert.True(world.Controller.IsInitialized);
        Assert.Empty(world.Controller.TimedOutWaits);
        // Other debug states are filtered out and the rest compared as a sequence, so a missing,
        // repeated or swapped milestone fails.
        Assert.Equal(Milestones, world.DebugStates().Where(Milestones.Contains));
        Assert.Same(C.Services, world.Game.services.value);
        Assert.Equal(1, C.Services.ProgressService.Session);
    }

    [Fact]
    public void AHangReportOfTheEarlierRunIsSentAsAnAnrAfterTheDeviceIdAndThenGone()
    {
        using var world = new FrameWorld(Timeout);
        var report = Path.Combine(world.Folder, HangWatchdog.ReportFileName);
        // Written before start-up, which reads the report, sends it and deletes the file.
        File.WriteAllText(report, "main loop stalled for 7.0 s\nsystem: MatchSystem\nscreen: GameScreen\ncommand: -\n");
        world.StartUp();

        // Debug events are replaced by the state they carry, so milestones and ordinary events
        // stand in one list in the order they were sent. The "anr" event must come directly after
        // "device_id_ready", at its index plus one.
        var names = world.Events().Select(e => e.Name == "debug" ? e.Params.GetProperty("state").GetString() : e.Name).ToList();
        Assert.Single(names, n => n == "anr");
        Assert.Equal(names.IndexOf("device_id_ready") + 1, names.IndexOf("anr"));
        Assert.False(File.Exists(report));
        var crash = File.ReadAllText(Path.Combine(world.Folder, PicturePuzzle.Sdks.CrashReporterSdk.FileName));
        Assert.Contains("system: MatchSystem", crash);
        Assert.Contains(AnalyticService.UserId, crash);
    }

    [Fact]
    public void TheUserIdGoesUnderD2dIntoTheEnginesCrashMetadataAndTheCrashReportersKeys()
    {
        using var world = new FrameWorld(Timeout);
        world.StartUp();

        Assert.False(string.IsNullOrEmpty(AnalyticService.UserId));
        Assert.Equal(AnalyticService.UserId, CrashReportMetadata.Values["d2d"]);
        // The file holds one JSON document per line, so each line is parsed alone. Only custom
        // keys are kept, because lines of other kinds need not have a key and a value.
        var keys = File.ReadLines(Path.Combine(world.Folder, PicturePuzzle.Sdks.CrashReporterSdk.FileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "custom_key")
            .Select(e => (e.GetProperty("key").GetString(), e.GetProperty("value").GetString()));
        Assert.Contains(("d2d", AnalyticService.UserId), keys);
    }

    [Fact]
    public void WithoutAnEarlierHangNoAnrIsSent()
    {
        using var world = new FrameWorld(Timeout);
        world.StartUp();
        Assert.DoesNotContain(world.Events(), e => e.Name == "anr");
    }

    [Theory]
    [InlineData("ads", 1.5)]
    [InlineData("cloud", 2.5)]
    [InlineData("user_id", 0.5)]
    public void AServiceThatAnswersLateIsWaitedFor(string service, double after)
    {
        using var world = new FrameWorld(Timeout);
        Answer(world.Platform, service, after);

        // Checks 0.1 s before and 0.1 s after the answer. For ads at 1.5 s that means still
        // waiting at 1.4 s and initialized at 1.6 s, well before the timeout at 3 s.
        world.Run((float)after - 0.1f);
        Assert.False(world.Controller.IsInitialized);
        world.Run(0.2f);

        Assert.True(world.Controller.IsInitialized);
        Assert.Empty(world.Controller.TimedOutWaits);
    }

    [Theory]
    [InlineData("ads")]
    [InlineData("cloud")]
    [InlineData("user_id")]
    [InlineData("bundle_cache")]
    public void AServiceThatNeverAnswersIsReportedAndStartUpGoesOnWithoutIt(string service)
    {
        using var world = new FrameWorld(Timeout);
        // Null means the service gives no answer at all, so only the timeout can end the wait.
        Answer(world.Platform, service, null);

        // At 2.9 s start-up must still be waiting; at 3.1 s it must have given up on the service.
        world.Run(Timeout - 0.1f);
        Assert.False(world.Controller.IsInitialized);
        world.Run(0.2f);

        Assert.True(world.Controller.IsInitialized);
        // Exactly one entry: the services that did answer must not be reported along with the
        // silent one.
        Assert.Equal(new[] { service }, world.Controller.TimedOutWaits);
        var timeouts = world.Events()
            .Where(e => e.Name == "warning")
            .Select(e => e.Params.GetProperty("reason").GetString())
            .Where(r => r!.StartsWith("startup_timeout_"));
        Assert.Equal(new[] { "startup_timeout_" + service }, timeouts);
        Assert.Contains("systems_ready", world.DebugStates());
    }

    [Fact]
    public void AnAdsAnswerAfterTheTimeOutStillRecordsThePrivacyAcceptance()
    {
        using var world = new FrameWorld(Timeout);
        // The answer is due at 4 s, one second after start-up gives up. The 1.1 s run below passes
        // that point, so the late callback must still do its work, "singular_ready" included.
        world.Platform.adsAfter = Timeout + 1;
        world.StartUp();
        Assert.Equal(new[] { "ads" }, world.Controller.TimedOutWaits);
        Assert.DoesNotContain("singular_ready", world.DebugStates());

        world.Run(1.1f);
        Assert.True(world.Platform.IsAdsReady);
        Assert.Contains("singular_ready", world.DebugStates());
        Assert.Contains(world.Events(), e => e.Name == "privacy_dialog_agree");
    }

    /// <summary>The scripted services, with the cloud check of the real start-up platform.</summary>
    private sealed class RealCloud(ScriptedPlatform scripted) : IStartupPlatform
    {
        /// <summary>
        /// Only the cloud calls go to the real platform; the other services stay scripted, so the
        /// cloud check alone decides how long start-up waits.
        /// </summary>
        private readonly StartupPlatform _real = new();
        public void StartAnalytics() => scripted.StartAnalytics();
        public bool IsAnalyticsReady => scripted.IsAnalyticsReady;
        public void RequestNotificationPermission() { }
        public void StartAds(Action onInitialized) => scripted.StartAds(onInitialized);
        public bool IsAdsReady => scripted.IsAdsReady;
        public void StartCloud() => _real.StartCloud();
        public bool IsCloudReady => _real.IsCloudReady;
        public bool IsBundleCacheReady => scripted.IsBundleCacheReady;
        public void RequestDeviceId() => scripted.RequestDeviceId();
    }

    [Theory]
    // what the cloud's dependency check answers
    [InlineData("UnavailableOther")]
    [InlineData("Available")]
    public void StartUpWaitsForTheCloudCheckToFinishNotToSucceed(string status)
    {
        using var world = new FrameWorld(Timeout);
        // The service's state is static. Without a reset before and after, a successful check in
        // one case could make IsInitialized true in another.
        FirebaseService.Reset();
        try
        {
            // Written before the first frame, so the settings are there when the cloud check
            // starts. In this raw string only doubled braces insert a value; the single ones are
            // plain JSON.
            File.WriteAllText(Path.Combine(world.Folder, PicturePuzzle.Sdks.CloudSettings.FileName),
                $$"""{"dependencyLatencySec": 0.5, "dependencyStatus": "{{status}}"}""");
            world.Controller.Platform = new RealCloud(world.Platform);
            // At most 120 frames, or 2 s of simulated time: enough for the 0.5 s latency but less
            // than the 3 s timeout, so start-up cannot pass by timing out. The host is stepped by
            // the same 1/60 s as the game, and the short sleep gives other threads a chance to
            // run.
            for (var i = 0; i < 60 * 2 && !world.Controller.IsInitialized; i++)
            {
                world.Host.Step(1 / 60.0, 1 / 60.0);
                world.Step();
                Thread.Sleep(1);
            }

            Assert.True(world.Controller.IsInitialized, "start-up still waits after the cloud check answered");
            Assert.Empty(world.Controller.TimedOutWaits);
            // Both statuses end the wait, but only "Available" leaves Firebase initialized.
            Assert.Equal(status == "Available", FirebaseService.IsInitialized);
        }
        finally
        {
            FirebaseService.Reset();
        }
    }

    /// <summary>
    /// Sets when a service answers, in seconds, with null for not at all. The bundle cache has no
    /// delay: it is set to not ready whatever the value of after.
    /// </summary>
    private static void Answer(ScriptedPlatform platform, string service, double? after)
    {
        switch (service)
        {
            case "ads": platform.adsAfter = after; break;
            case "cloud": platform.cloudAfter = after; break;
            case "user_id": platform.userIdAfter = after; break;
            case "bundle_cache": platform.bundleCacheReady = false; break;
        }
    }
}

/// <summary>
/// Makes one command handler throw and checks that the frame loop reports it and carries on.
/// </summary>
public sealed class FrameBarrierTests : IDisposable
{
    private readonly FrameWorld _world = new();

    public FrameBarrierTests()
    {
        // Set before start-up. Only the menu item command is sent to the throwing handler; other
        // names keep the default lookup, so the rest of the game works as usual.
        CommandsSystem.FindHandlerType = name =>
            name == "MenuItemCommand" ? typeof(ThrowingCommand) : CommandsSystem.DefaultFindHandlerType(name);
        _world.StartUp();
    }

    public void Dispose() => _world.Dispose();

    public sealed class ThrowingCommand : IGameCommand
    {
        public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
            throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void AFailingSystemIsReportedAndTheNextFrameRunsEverySystem()
    {
        var carrier = _world.Game.CreateEntity();
        var waited = 0;
        _world.Game.Execute(EGameCommand.MenuItem, EScreenState.MenuScreen);
        _world.Step();

        // The step must return normally, with the failure logged once as the exception's type name
        // and message.
        var exception = Assert.Single(_world.Events(), e => e.Name == "exception");
        Assert.Equal("InvalidOperationException: handler broke", exception.Params.GetProperty("reason").GetString());

        // The condition is true at once, so its callback runs in the next frame if the systems
        // still run. A count of one shows that they do, and that it fires a single time.
        carrier.AddWaitCondition(() => true, () => waited++);
        _world.Step();
        Assert.Equal(1, waited);
    }
}
