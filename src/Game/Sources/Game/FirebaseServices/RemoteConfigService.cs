/*
 * Drives the fetch of the remote document and holds its state. Load comes first: it keeps the
 * ProgressService that other methods consult, fills both lists and schedules the first fetch.
 * TryFetchDataAsync and FetchComplete then form a loop, in which a failure schedules another try
 * and a success activates the values, reports version and cohort, and ends the loop.
 * IsFetchedFromRemote and IsFetchedFromCache record the outcome, and TryUpdateConfig and
 * SourceText read them to choose their source.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using PicturePuzzle.Engine.Net;
using PicturePuzzle.Sdks;

/// <summary>
/// The game's remote configuration. At start the per-level settings come from the packed assets;
/// 5 s later the document is fetched, with growing retries until a fetch succeeds. Fetched (or, after
/// a failure, cached) values reach the configuration asset only when a transition point calls
/// <see cref="TryUpdateConfig"/>.
/// </summary>
public sealed partial class RemoteConfigService
{
    /// <summary>
    /// GetValue puts this before each name, so "levels_v1" is looked up as "android_levels_v1".
    /// </summary>
    public const string KeyPrefix = "android_";
    public const string LevelsAsset = "levels_settings";
    public const string ChallengeAsset = "challenge_levels_settings";
    public const string LevelsKey = "levels_v1";
    public const string ChallengeKey = "challenge_v2";
    public const float FirstFetchDelaySec = 5;
    /// <summary>
    /// Limits how far the wait grows, not how many tries are made.
    /// </summary>
    private const int MaxLoadTry = 6;

    private readonly RemoteConfigSdk _fbInstance;
    private readonly int _loadDelaySec = 5;
    private int _loadTry = 1;
    private bool _isMarketToUpdateFromRemote;
    private bool _isMarketToUpdateFromCache;
    private ProgressService? _progressService;
    private string? _firebaseTokenId;

    public RemoteConfigService()
    {
        var host = GameHost.Current;
        var contexts = Contexts.sharedInstance;
        var timeout = contexts.config.hasConfig ? contexts.GetConfig().firebaseConfig.remoteLoadTimeoutS : 10f;
        // TimeSpan.FromSeconds throws on NaN and infinity, and a timeout of 0 or less leaves no
        // time to load, so such settings become 10 s.
        if (!float.IsFinite(timeout) || timeout <= 0) timeout = 10f;
        _fbInstance = new RemoteConfigSdk(host.PersistentDataPath, DocumentUrl(host.ContentServerBase), TimeSpan.FromSeconds(timeout),
            host.Scheduler, () => host.UtcNow, r => host.LogError("[RC] " + r));
    }

    public bool IsFetchedFromRemote { get; private set; }
    /// <summary>
    /// Set by a failed fetch, whether or not a cache exists, and left set after a later success;
    /// hence TryUpdateConfig asks the store for activated values.
    /// </summary>
    public bool IsFetchedFromCache { get; private set; }
    public long Version { get; private set; }

    /// <summary>The cloud installation token once known; never written to a log.</summary>
    public string? FirebaseTokenId => Volatile.Read(ref _firebaseTokenId);

    public RemoteConfigSdk Store => _fbInstance;

    /// <summary>The document beside the bundles; a base address that is not http(s) makes every fetch fail.</summary>
    public static string DocumentUrl(string contentServerBase) =>
        WebUrl.TryParse(contentServerBase, out var baseUri) ? new Uri(baseUri, "remote_config.json").ToString() : "";

    public ConfigValue GetValue(string name) => _fbInstance.GetValue(KeyPrefix + name);

    public void Load(ProgressService progressService)
    {
        // Set before the lists are read, since LoadChallengeSettings checks ids against it.
        _progressService = progressService;
        LoadLevelsSettings(false);
        LoadChallengeSettings(false);
        try
        {
            progressService.SortChallangeDescs();
        }
        catch (KeyNotFoundException e)
        {
            // The challenge list and its numbers stay as they were.
            GameHost.Current.LogWarning("[RC] " + e.Message);
            AnalyticService.LogWarning(e.Message);
        }

        // Load does not wait for this. The continuation runs on the thread pool, hence the
        // volatile write, paired with the volatile read in FirebaseTokenId; a failed request
        // leaves the token as it was.
        FirebaseService.Sdk.GetTokenAsync(forceRefresh: true).ContinueWith(task =>
        {
            if (task.IsCompletedSuccessfully) Volatile.Write(ref _firebaseTokenId, task.Result);
        }, TaskScheduler.Default);

        GameHost.Current.Scheduler.After(FirstFetchDelaySec, TryFetchDataAsync);
    }

    public void OnLoadConfig() => TryFetchDataAsync();

    public void TryFetchDataAsync()
    {
        if (IsFetchedFromRemote) return;
        _fbInstance.Fetch(TimeSpan.Zero, FetchComplete);
    }

    public void FetchComplete(FetchResult result)
    {
        // OnLoadConfig can start a fetch while a retry is pending, so a result may arrive after
        // another has succeeded; it is ignored.
        if (IsFetchedFromRemote) return;
        var host = GameHost.Current;
        if (!result.Succeeded || _fbInstance.LastFetchStatus != LastFetchStatus.Success)
        {
            IsFetchedFromCache = true;
            host.Log("[RC] fetch failed: " + result.Error);
            AnalyticService.Log(Ev.load_config, new Dictionary<string, object?> { ["status"] = "fail", ["version"] = Version });
            // The wait is worked out now and the multiplier raised only when it ends: successive
            // failures while online wait 5, 10, 15, 20, 25, then 30 s each time. Offline, the same
            // wait is repeated.
            host.Scheduler.After(_loadTry * _loadDelaySec, () =>
            {
                if (_loadTry < MaxLoadTry && GameHost.Current.IsInternetReachable) _loadTry++;
                TryFetchDataAsync();
            });
            return;
        }
        _fbInstance.Activate(_ =>
        {
            // Comes first because the event below and SetCohort both send Version.
            UpdateConfigVersion();
            AnalyticService.Log(Ev.load_config, new Dictionary<string, object?> { ["status"] = "success", ["version"] = Version });
            SetCohort();
        });
        IsFetchedFromRemote = true;
    }

    /// <summary>The seconds the next retry waits; 5 more with each failure while online, at most 30.</summary>
    public int NextRetryDelaySec => _loadTry * _loadDelaySec;

    public void UpdateConfigVersion()
    {
        try
        {
            Version = GetValue("config_version").LongValue;
            AnalyticService.Set(Ev.config_version, Version);
            var progress = _progressService;
            // The flag kept in the ProgressService lets the first version be reported once only;
            // before Load there is no such service and this part is skipped.
            if (progress != null && !progress.IsFirstRemoteConfigVersionSet)
            {
                progress.IsFirstRemoteConfigVersionSet = true;
                AnalyticService.Set(Ev.first_config_version, Version);
            }
        }
        catch (Exception e)
        {
            GameHost.Current.LogError("[RC] UpdateConfigVersion: " + e.Message);
        }
    }

    public void SetCohort()
    {
        try
        {
            var cohort = GetValue("cohort_name").StringValue;
            var subversion = GetValue("subversion").LongValue;
            // Reaches the asset as soon as values are activated, ahead of the settings that wait
            // for TryUpdateConfig.
            Config.adsConfig.subversion = subversion;
            // A test group replaces the remote cohort name but not the subversion: cohort "b" with
            // subversion 3 is reported as "b_3".
            if (ABTestService.IsInTestGroup) cohort = ABTestService.CohortName;
            var value = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", cohort, subversion);
            AnalyticService.Set(Ev.cohort, value);
            AnalyticService.Log(Ev.cohort, new Dictionary<string, object?> { ["value"] = value, ["config_version"] = Version });
            AnalyticService.ForceSendEvents();
        }
        catch (Exception e)
        {
            GameHost.Current.LogError("[RC] SetCohort: " + e.Message);
        }
    }

    /// <summary>Debug: fetch now and apply what came, whatever was applied before.</summary>
    public void TestLoad()
    {
        GameHost.Current.Log("[RC] Fetching data...");
        // Bypasses FetchComplete, so a failure here neither sets IsFetchedFromCache nor schedules
        // a retry.
        _fbInstance.Fetch(TimeSpan.Zero, result =>
        {
            if (!result.Succeeded || _fbInstance.LastFetchStatus != LastFetchStatus.Success) return;
            _fbInstance.Activate(_ =>
            {
                TryUpdateConfig(false);
                IsFetchedFromRemote = true;
            });
        });
    }

    private static ScriptableGameConfig Config => Contexts.sharedInstance.GetConfig();

    /// <summary>
    /// Serves levels and challenges alike: "lvl_reg_00042" fits, "lvl_reg_42" does not.
    /// </summary>
    [GeneratedRegex("^lvl_reg_[0-9]{5}$")]
    private static partial Regex LevelIdForm();
}
