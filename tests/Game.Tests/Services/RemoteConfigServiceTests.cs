/*
 * Runs the remote configuration service against a real content server, so that fetching, retrying,
 * caching and applying are tested together. Before each test InitializeAsync writes the document
 * to a temporary folder and starts the server on a free port. Loaded then starts a service,
 * StepUntilAsync drives game time until the wanted load_config events arrive, and TryUpdateConfig
 * copies the values into the shared config that the asserts read. Failed fetches come from a fault
 * rule on the running server, so a test can switch them on and off.
 */
using PicturePuzzle.ContentServer;

public sealed class RemoteConfigAgainstTheContentServer : IAsyncLifetime
{
    /// <summary>
    /// Valid values are mixed with ones that get corrected or dropped on the way in: -2 rewarded
    /// hints becomes 0, in_deck 0 becomes 1, tutorial 9 becomes None, and the challenge
    /// lvl_reg_99999 is left out with a warning.
    /// </summary>
    private const string Document = """
    {
      "android_config_version": 4,
      "android_cohort_name": "spring",
      "android_subversion": 3,
      "android_hint": {"start_hint_count": 9, "hints_for_rewarded": -2},
      "android_banner": "not json",
      "android_reward_video": {"enable": false},
      "android_levels_v1": [
        {"id": "lvl_reg_00001", "settings": {"count_in_deck": [3, 4], "force_animate": [{"name": "fx", "section": 1}]}},
        {"id": "lvl_reg_00002", "settings": {"count_in_deck": [4, 5, 6]}}
      ],
      "android_challenge_v2": [
        {"id": "lvl_reg_00021", "settings": {"time_s": 60, "mix": [0, 0, 0], "tutorial": 9}},
        {"id": "lvl_reg_99999", "settings": {}},
        {"id": "lvl_reg_00023", "settings": {"wait_pieces": false, "in_deck": 0}}
      ]
    }
    """;

    private readonly ServicesWorld _w = new();
    private string _folder = "";
    private ContentServerHost _server = null!;

    public async Task InitializeAsync()
    {
        _folder = Directory.CreateTempSubdirectory("pp-rc-").FullName;
        Directory.CreateDirectory(Path.Combine(_folder, "root"));
        File.WriteAllText(DocumentPath, Document);
        _server = ContentServerHost.Create(new ContentServerOptions
        {
            Port = 0, Root = Path.Combine(_folder, "root"), RemoteConfig = DocumentPath, Admin = true,
        }, Microsoft.Extensions.Logging.LogLevel.Warning);
        await _server.StartAsync();
        // With port 0 the system picks the port, so the address can be read only once the server
        // has started.
        _w.Host.ContentServerBase = _server.BaseAddress.ToString();
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _w.Dispose();
        // A file still held open leaves the temporary folder behind instead of failing a test that
        // passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Built from _folder, so it is meaningful only after InitializeAsync has created that folder.
    /// </summary>
    private string DocumentPath => Path.Combine(_folder, "remote_config.json");

    /// <summary>
    /// Replace swaps the whole rule list, which is why Replace([]) later lets fetches succeed
    /// again.
    /// </summary>
    private void FailEveryFetch() =>
        _server.Faults.Replace([new FaultRule { Match = "remote_config.json", Kind = FaultKind.Status, Status = 500 }]);

    private RemoteConfigService Loaded()
    {
        var service = new RemoteConfigService();
        service.Load(_w.World.NewProgress(_w.Config));
        return service;
    }

    /// <summary>
    /// Two clocks run here: each turn advances the game by 0.05 s and then really waits 5 ms, which
    /// gives the HTTP request time to finish. A 5 s game wait thus takes 100 turns, while the limit
    /// is counted in real seconds. A condition that already holds returns without a step.
    /// </summary>
    private async Task StepUntilAsync(Func<bool> done, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not reached");
            _w.Host.Step(0.05, frame: 0.05);
            await Task.Delay(5);
        }
    }

    private List<(string Status, long Version)> LoadConfigEvents() =>
        _w.Events("load_config").Select(e => (e.Params.GetProperty("status").GetString()!, e.Params.GetProperty("version").GetInt64())).ToList();

    [Fact]
    public async Task AFetchFiveSecondsAfterLoadIsAppliedOnceAtTheNextTransitionReplacingWholeGroups()
    {
        var service = Loaded();
        var packedLevels = _w.Config.levelConfig.levelsSettings.Count;
        Assert.True(packedLevels > 2);
        // Stops just short of the five seconds, so a fetch that starts early is caught.
        _w.Host.Step(4.9);
        Assert.False(service.Store.IsFetching);

        await StepUntilAsync(() => LoadConfigEvents().Count == 1);
        Assert.True(service.IsFetchedFromRemote);
        Assert.Equal(("success", 4L), LoadConfigEvents().Single());
        // The subversion is written as soon as the fetch succeeds, but the hint count keeps its
        // built-in 5 until TryUpdateConfig runs.
        Assert.Equal(3, _w.Config.adsConfig.subversion);
        Assert.Equal(5, _w.Config.hintConfig.startHintCount);
        Assert.Equal("spring_3", _w.Events("cohort").Single().Params.GetProperty("value").GetString());

        var hint = _w.Config.hintConfig;
        // These fields are absent from the document and get non-default values here, so the zeros
        // and false asserted below can come only from the update.
        hint.isReward = true;
        hint.hintsForInterstitial = 4;
        _w.Config.menuConfig.levelsForTest = 7;
        service.TryUpdateConfig(true);
        Assert.Equal(9, hint.startHintCount);
        Assert.Equal(0, hint.hintsForRewarded);
        // A present group replaces all of its fields; a plain key the store lacks is written as 0 or false.
        Assert.Equal(0, hint.consumeStartLevel);
        Assert.Equal(0, hint.hintsForInterstitial);
        Assert.False(hint.isReward);
        Assert.Equal(0, _w.Config.menuConfig.levelsForTest);
        Assert.False(_w.Config.adsConfig.privacyEnable);
        Assert.Equal(0, _w.Config.adsConfig.privacyVersion);
        Assert.True(_w.Config.adsConfig.bannerEnable);
        Assert.False(_w.Config.adsConfig.rewardEnable);

        var levels = _w.Config.levelConfig.levelsSettings;
        Assert.Equal(new[] { "lvl_reg_00001", "lvl_reg_00002" }, levels.Select(p => p.Key));
        // The document gives two counts where three are needed, so the level gets 25, 35, 55
        // instead of a partly filled array.
        Assert.Equal(new[] { 25, 35, 55 }, levels[0].Value.CountInDeck);
        Assert.Equal(1, levels[0].Value.PlayEffectSettings.Single().Section);
        Assert.Equal(new[] { 4, 5, 6 }, levels[1].Value.CountInDeck);

        var challenges = _w.Config.challengeConfig.levelsSettings.Select(p => p.Value).ToList();
        Assert.Equal(new[] { "lvl_reg_00021", "lvl_reg_00023" }, challenges.Select(c => c.Id));
        // Index is the position in the document's list: the dropped element at 1 leaves a gap and
        // the third one keeps 2.
        Assert.Equal(new[] { 0, 2 }, challenges.Select(c => c.Index));
        Assert.Equal(new[] { 0, 50, 50 }, challenges[0].DifficultyMix);
        Assert.Equal(ELineAbilityType.None, challenges[0].Tutorial);
        Assert.True(challenges[0].IsWaitForSection);
        Assert.False(challenges[1].IsWaitForSection);
        Assert.Equal(1, challenges[1].PiecesInDeck);
        Assert.Contains(_w.World.Events(), e => e.Name == "warning" && e.Params.GetProperty("reason").GetString()!.Contains("lvl_reg_99999"));

        // An edit made after the update survives the second call, which shows that fetched values
        // are applied once.
        hint.startHintCount = 1;
        service.TryUpdateConfig(true);
        Assert.Equal(1, hint.startHintCount);
    }

    [Fact]
    public async Task WithNoCachedValuesAFailedFetchKeepsTheBuiltInDefaultsAndRetriesLonger()
    {
        FailEveryFetch();
        var service = Loaded();
        var packedLevels = _w.Config.levelConfig.levelsSettings.Select(p => p.Key).ToList();

        await StepUntilAsync(() => LoadConfigEvents().Count == 2);
        Assert.Equal(new[] { ("fail", 0L), ("fail", 0L) }, LoadConfigEvents());
        // True although nothing was cached: the flag tells that the fallback step is over, not
        // that it found values.
        Assert.True(service.IsFetchedFromCache);
        Assert.False(service.IsFetchedFromRemote);
        // Two failures while online have raised the wait to 10 s; the offline test still sees 5 s
        // after three.
        Assert.Equal(10, service.NextRetryDelaySec);

        service.TryUpdateConfig(true);
        Assert.True(_w.Config.adsConfig.privacyEnable);
        Assert.Equal(5, _w.Config.hintConfig.startHintCount);
        Assert.Equal(packedLevels, _w.Config.levelConfig.levelsSettings.Select(p => p.Key));
        Assert.NotEmpty(_w.Config.challengeConfig.levelsSettings);
        Assert.DoesNotContain(_w.World.Events(), e => e.Name == "debug" && e.Params.GetProperty("state").GetString() == "remote_config_updated");
    }

    [Fact]
    public async Task OfflineTheRetryWaitDoesNotGrow()
    {
        FailEveryFetch();
        // Only the host's reachability flag changes; the fetches themselves still run and fail
        // with status 500.
        _w.Host.IsInternetReachable = false;
        var service = Loaded();

        await StepUntilAsync(() => LoadConfigEvents().Count == 3);
        Assert.Equal(5, service.NextRetryDelaySec);
    }

    [Fact]
    public async Task AfterAFailedFetchTheValuesOfAnEarlierRunAreAppliedOnceThenTheFetchedOnes()
    {
        var first = Loaded();
        // The first run has to complete a fetch, or the second would have no earlier values to
        // fall back on.
        await StepUntilAsync(() => first.IsFetchedFromRemote && LoadConfigEvents().Count == 1);

        _w.Restart();
        _w.Host.ContentServerBase = _server.BaseAddress.ToString();
        // Set before the service loads, so that its first fetch already fails.
        FailEveryFetch();
        var service = Loaded();
        await StepUntilAsync(() => service.IsFetchedFromCache);

        service.TryUpdateConfig(true);
        Assert.Equal(9, _w.Config.hintConfig.startHintCount);
        // Had the cached values been applied again, this 2 would turn back into 9.
        _w.Config.hintConfig.startHintCount = 2;
        service.TryUpdateConfig(true);
        Assert.Equal(2, _w.Config.hintConfig.startHintCount);

        _server.Faults.Replace([]);
        File.WriteAllText(DocumentPath, """{"android_config_version": 5, "android_hint": {"start_hint_count": 6}}""");
        await StepUntilAsync(() => service.IsFetchedFromRemote && LoadConfigEvents().Any(e => e.Status == "success"), seconds: 20);
        service.TryUpdateConfig(true);
        Assert.Equal(6, _w.Config.hintConfig.startHintCount);
        Assert.True(service.IsFetchedFromCache);
    }
}
