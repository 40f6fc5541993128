/// <summary>
/// Checks how A/B test groups switch features on, first by feeding values straight into the static
/// ABTestService, then by having the analytics SDK fetch a group from a local content server.
/// Received values take effect when OnChanged reports success, which replaces the features, sets
/// the cohort and sends an "abtest" event. As the service is static, tests reset it before and
/// after use. The server-based tests advance simulated time and real time together, because the
/// answer comes over real HTTP while the game code runs on the simulated host.
/// </summary>
public sealed class ABTestGroupsSwitchFeatures : IDisposable
{
    private readonly ServicesWorld _w = new();

    /// <summary>
    /// The field initializer builds the world before this body runs, so the reset also clears
    /// whatever the world's creation left in the static service.
    /// </summary>
    public ABTestGroupsSwitchFeatures() => ABTestService.Reset();

    public void Dispose()
    {
        ABTestService.Reset();
        _w.Dispose();
    }

    /// <summary>
    /// Follows the order of a real delivery: Init creates the config, Receive fills its values, and
    /// only OnChanged with success applies them.
    /// </summary>
    private static void Group(string cohort, string features)
    {
        ABTestService.Init();
        ABTestService.Config!.Values.Receive(new Dictionary<string, string> { ["cohort_name"] = cohort, ["feature_name"] = features });
        ABTestService.OnChanged(PicturePuzzle.Sdks.AbChangeResult.Success, null);
    }

    /// <summary>
    /// Names are split at commas and trimmed, and empty entries are dropped, while duplicates stay.
    /// Matching is case-sensitive and refuses "2", which a plain enum parse would accept as a
    /// numeric value.
    /// </summary>
    [Theory]
    [InlineData("wrong_match_cross_v1,no_such_feature", new[] { ABTestService.Feature.wrong_match_cross_v1 })]
    [InlineData(" challanges_v1 , ,wrong_match_cross_v1,challanges_v1", new[] { ABTestService.Feature.challanges_v1, ABTestService.Feature.wrong_match_cross_v1, ABTestService.Feature.challanges_v1 })]
    [InlineData("", new ABTestService.Feature[0])]
    [InlineData("2,Wrong_match_cross_v1", new ABTestService.Feature[0])]
    public void OnlyExactFeatureNamesAreKeptInOrder(string text, ABTestService.Feature[] expected) =>
        Assert.Equal(expected, ABTestService.ParseFeatures(text));

    [Fact]
    public void AGroupReplacesManualFeaturesAndTheEventCarriesTheWholeText()
    {
        ABTestService.EnableFeatureManually(ABTestService.Feature.challanges_v1);
        ABTestService.EnableFeatureManually(ABTestService.Feature.challanges_v1);
        // Enabling the same feature twice by hand adds two entries; the list is not made unique.
        Assert.Equal(2, ABTestService.Features.Count);

        Group("", "wrong_match_cross_v1,bogus");

        // An empty cohort name still counts as being in a group, so membership cannot be judged
        // from the name.
        Assert.True(ABTestService.IsInTestGroup);
        Assert.Equal("", ABTestService.CohortName);
        Assert.True(ABTestService.IsFeatureAvailable(ABTestService.Feature.wrong_match_cross_v1));
        Assert.False(ABTestService.IsFeatureAvailable(ABTestService.Feature.challanges_v1));
        var e = _w.Events("abtest").Single().Params;
        // The event carries the text as received, including the unknown "bogus" that parsing left
        // out.
        Assert.Equal("wrong_match_cross_v1,bogus", e.GetProperty("feature").GetString());
    }

    [Fact]
    public void AFailedChangeKeepsTheGroupInForce()
    {
        Group("b", "wrong_match_cross_v1");
        // A failure only logs its message; the cohort and features of the last successful change
        // stay as they were.
        ABTestService.OnChanged(PicturePuzzle.Sdks.AbChangeResult.Failure, "boom");

        Assert.Equal("b", ABTestService.CohortName);
        Assert.True(ABTestService.IsFeatureAvailable(ABTestService.Feature.wrong_match_cross_v1));
        Assert.Contains("E [ABTest] boom", _w.Host.Lines);
    }
}

/// <summary>The analytics stand-in delivers the group a tester put into the served remote configuration document.</summary>
public sealed class ABTestGroupFromTheServedDocument : IAsyncLifetime
{
    private readonly ServicesWorld _w = new();
    private string _folder = "";
    private PicturePuzzle.ContentServer.ContentServerHost _server = null!;

    /// <summary>
    /// The document lies beside the served root folder, not in it, and is handed to the server
    /// through its own option.
    /// </summary>
    private string DocumentPath => Path.Combine(_folder, "remote_config.json");

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address is known only after the server has
    /// started; it must reach the host before a test starts analytics.
    /// </summary>
    public async Task InitializeAsync()
    {
        ABTestService.Reset();
        _folder = Directory.CreateTempSubdirectory("pp-ab-").FullName;
        Directory.CreateDirectory(Path.Combine(_folder, "root"));
        _server = PicturePuzzle.ContentServer.ContentServerHost.Create(new PicturePuzzle.ContentServer.ContentServerOptions
        {
            Port = 0, Root = Path.Combine(_folder, "root"), RemoteConfig = DocumentPath,
        }, Microsoft.Extensions.Logging.LogLevel.Warning);
        await _server.StartAsync();
        _w.Host.ContentServerBase = _server.BaseAddress.ToString();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        ABTestService.Reset();
        _w.Dispose();
        // A file still held open must not turn a passed test into a failed one, so a folder that
        // cannot be deleted is left behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Restarts analytics so that it asks again, now with the server's address set. Each round
    /// moves the simulated clock by 0.05 s and yields 5 ms of real time for the HTTP answer; the 15
    /// s limit is real time, so a missing answer ends in an exception, not a hang.
    /// </summary>
    private async Task StartAnalyticsAndWait(Func<bool> done)
    {
        AnalyticService.Reset();
        AnalyticService.Init();
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no answer about the test group");
            _w.Host.Step(0.05, frame: 0.05);
            await Task.Delay(5);
        }
    }

    [Fact]
    public async Task AServedGroupSwitchesItsFeaturesOnAndItsCohortReplacesTheRemoteOne()
    {
        // The document must exist before analytics starts, since the group is asked for during
        // that start.
        File.WriteAllText(DocumentPath, """
        {
          "android_cohort_name": "remote", "android_subversion": 3,
          "abtest_group": {"cohort_name": "spring", "feature_name": "wrong_match_cross_v1,nope"}
        }
        """);
        await StartAnalyticsAndWait(() => ABTestService.IsInTestGroup);

        Assert.Equal("spring", ABTestService.CohortName);
        Assert.Equal([ABTestService.Feature.wrong_match_cross_v1], ABTestService.Features);
        Assert.Equal("wrong_match_cross_v1,nope", _w.Events("abtest").Single().Params.GetProperty("feature").GetString());
        var lines = string.Join("\n", _w.Host.Lines);
        Assert.True(lines.IndexOf("[ABTest] values received", StringComparison.Ordinal) < lines.IndexOf("[ABTest] values about to change", StringComparison.Ordinal));

        var remote = new RemoteConfigService();
        remote.Load(_w.World.NewProgress(_w.Config));
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // Both conditions are awaited, because the fetch flag alone does not show that the cohort
        // event has been recorded.
        while (!remote.IsFetchedFromRemote || _w.Events("cohort").Count == 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no fetch");
            _w.Host.Step(0.05, frame: 0.05);
            await Task.Delay(5);
        }
        // The group's "spring" takes the place of the document's "remote", while the subversion 3
        // still comes from the remote configuration, giving "spring_3".
        Assert.Equal("spring_3", _w.Events("cohort").Last().Params.GetProperty("value").GetString());
    }

    /// <summary>
    /// The first document has no group at all, which is normal and logs no error. The second has a
    /// number where the cohort's text belongs, which is logged; both leave the player without a
    /// group and send no event.
    /// </summary>
    [Theory]
    [InlineData("""{"android_cohort_name": "remote"}""", null)]
    [InlineData("""{"abtest_group": {"cohort_name": 7}}""", "abtest_group.cohort_name is not text")]
    public async Task NoGroupOrAnUnreadableOneLeavesThePlayerOutOfAnyGroup(string document, string? error)
    {
        File.WriteAllText(DocumentPath, document);
        // The world's own start-up asked a server that is not there; this start's answer names the document.
        await StartAnalyticsAndWait(() => File.ReadAllText(Path.Combine(_w.Host.PersistentDataPath, PicturePuzzle.Sdks.AnalyticsSdk.FileName))
            is var log && (log.Contains("\"note\":\"no abtest_group\"") || log.Contains("\"note\":\"unreadable group\"")));

        Assert.False(ABTestService.IsInTestGroup);
        Assert.Empty(_w.Events("abtest"));
        if (error != null) Assert.Contains("E [ABTest] " + error, _w.Host.Lines);
    }
}
