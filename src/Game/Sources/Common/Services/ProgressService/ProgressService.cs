/// <summary>
/// The player's saved progress and the bookkeeping of the current run. Keys change in memory and
/// reach "progress.json" only through <see cref="Save"/>.
/// </summary>
public sealed partial class ProgressService
{
    public const string SaveFileName = "progress.json";
    public const string BackupFileName = "backup.json";

    /// <summary>
    /// Thresholds run from high to low because UpdatePlaytime stops at the first one the total
    /// reaches; in rising order the 60-minute entry would hide all the longer ones.
    /// </summary>
    private static readonly (int Minutes, Ev Event)[] _playtimeMilestones =
    {
        (1200, Ev.playtime_1200), (600, Ev.playtime_600), (300, Ev.playtime_300), (120, Ev.playtime_120), (60, Ev.playtime_60),
    };

    private readonly Vorpa _store;
    private ScriptableGameConfig? _config;
    /// <summary>
    /// Load reads this before it writes "is_first" as false, so it still tells a first run after
    /// the stored key has changed.
    /// </summary>
    private bool _isFirstLoad;

    // Foreground play already added to "ptm"; the rest is carried to the next call.
    private TimeSpan _playtimeCounted;

    /// <summary>
    /// Opens the store and runs Load, so descriptors, session and hints are ready when the
    /// constructor returns. The store callbacks use only static services and constants, so they
    /// also work when they run inside OpenStore, before _store is assigned.
    /// </summary>
    public ProgressService(ScriptableGameConfig config)
    {
        AnalyticService.LogDebug("progress_service_started");
        Entities = new SerializebleEntitiesService();
        _store = OpenStore(new VorpaConfig
        {
            SaveFileName = SaveFileName,
            SaveBackupName = BackupFileName,
            SaveFilePath = GameHost.Current.PersistentDataPath,
            SaveBackupPath = GameHost.Current.PersistentDataPath,
            AutoSaveData = false,
            ScrambleSaveData = false,
            OnDataLost = () =>
            {
                GameHost.Current.LogError("[Progress] OnLoadError");
                AnalyticService.Log(Ev.read_file_error, new Dictionary<string, object?> { ["file_name"] = SaveFileName });
            },
            OnRestoreFromBackUp = () =>
            {
                GameHost.Current.LogWarning("[Progress] OnRestoreFromBackUp");
                AnalyticService.Log(Ev.restored_file, new Dictionary<string, object?> { ["file_name"] = BackupFileName });
            },
            OnFileMovedAside = (fileName, movedTo, reason) =>
                AnalyticService.Log(Ev.read_file_error, new Dictionary<string, object?>
                {
                    ["file_name"] = fileName, ["reason"] = reason, ["moved_to"] = movedTo,
                }),
        });
        Load(config);
    }

    public bool IsFirstLoad => _isFirstLoad;
    public bool IsFirstRemoteConfigVersionSet { get => GetBool("is_first_rcv", false); set => _store.SetBool("is_first_rcv", value); }
    /// <summary>
    /// A missing value reads as "0.0.0", so Load takes a version such as 1.2.0 for an update on the
    /// first launch too, and clears the content cache.
    /// </summary>
    public string LastAppVersion { get => GetString("lst_vrs", "0.0.0"); set => _store.SetString("lst_vrs", value); }
    public string InstallAppVersion { get => GetString("inst_vrs", "0.0.0"); set => _store.SetString("inst_vrs", value); }
    public int RequestedStoreCount { get => GetCount("rstore_cnt"); set => SetCount("rstore_cnt", value); }
    public int Session { get => GetCount("ss"); set => SetCount("ss", value); }
    public int LastPrivacyVersion { get => GetInt("prv_v"); set => _store.SetInt("prv_v", value); }
    /// <summary>
    /// A store without this key reads as accepted; only a stored false says otherwise.
    /// </summary>
    public bool IsPrivacyAccepted { get => GetBool("prv_acc", true); set => _store.SetBool("prv_acc", value); }
    /// <summary>
    /// The day of the last launch as DateTimeExt.ToInt gives it, with 0 for none stored. It uses
    /// the plain integer access, so it is not held at 0 or above as the counts are.
    /// </summary>
    public int LastDate { get => GetInt("c_date"); set => _store.SetInt("c_date", value); }
    public int PlaytimeSavedMin { get => GetCount("ptm"); set => SetCount("ptm", value); }
    /// <summary>
    /// The highest playtime milestone already sent, in minutes. It is stored so that a restart does
    /// not send the same milestone again.
    /// </summary>
    private int LastSentPlayTime { get => GetCount("playtime_last"); set => SetCount("playtime_last", value); }

    public int HintsCount
    {
        get => GetCount("hint_cnt");
        set
        {
            // Analytics gets the value read back, not the one passed in: setting -3 stores 0 and
            // reports 0.
            SetCount("hint_cnt", value);
            AnalyticService.Set(Ev.hints_available, GetCount("hint_cnt"));
        }
    }

    public int UsedHintsCount { get => GetCount("usd_hint_cnt"); set => SetCount("usd_hint_cnt", value); }
    public int AddedHintsCount { get => GetCount("added_hint_cnt"); set => SetCount("added_hint_cnt", value); }
    public int AddedBonusHintsCount { get => GetCount("added_bns_hint_cnt"); set => SetCount("added_bns_hint_cnt", value); }
    public int UsedInterstitialsCount { get => GetCount("usd_int"); set => SetCount("usd_int", value); }
    public int UsedRewardsCount { get => GetCount("usd_rew"); set => SetCount("usd_rew", value); }
    public int ShowedForceAdDialogCountADay { get => GetCount("frc_d_d"); set => SetCount("frc_d_d", value); }
    public int DaysStreak { get => GetCount("str_d"); set => SetCount("str_d", value); }
    public int DaysStreakLastDate { get => GetInt("str_d_d"); set => _store.SetInt("str_d_d", value); }
    public int StreakRewardsToShow { get => GetCount("str_rw"); set => SetCount("str_rw", value); }
    public bool IsDifficultyMediumUnlocked { get => GetBool("is_unl_md", false); set => _store.SetBool("is_unl_md", value); }
    public bool IsDifficultyHardUnlocked { get => GetBool("is_unl_hrd", false); set => _store.SetBool("is_unl_hrd", value); }
    public bool IsAutostickingUnlocked { get => GetBool("is_autst_unl", false); set => _store.SetBool("is_autst_unl", value); }
    public int ChallengeLevel { get => GetCount("chl_lvl"); set => SetCount("chl_lvl", value); }
    public int ChallengeCompletedPercent { get => GetCount("chl_prc"); set => SetCount("chl_prc", value); }
    public bool ChallengeIsCompleted { get => GetBool("chl_updt", false); set => _store.SetBool("chl_updt", value); }

    public List<LevelDesc> LevelDescs { get; private set; } = new();
    public List<ChallengeLevelDesc> LevelChallengeDescs { get; private set; } = new();
    public SerializebleEntitiesService Entities { get; }
    /// <summary>
    /// Worked out by UpdateLevelsStates after the level just played is marked, so it already points
    /// past that level.
    /// </summary>
    public LevelDesc? JustNextLevel { get; private set; }
    public LevelDesc? LastOpenedLevel { get; private set; }
    public LevelDesc? JustCompletedLevel { get; set; }
    /// <summary>
    /// The menu number of the passed level furthest down the list, not of the one passed most
    /// recently; 0 when no level has been completed or skipped.
    /// </summary>
    public int LastCompletedOrSkippedMenuNumber { get; private set; }
    /// <summary>
    /// LoadDescs counts this and the completed count anew from the descriptors, so a value set
    /// elsewhere lasts only until the next LoadDescs.
    /// </summary>
    public int LevelsStartedCountUnique { get; set; }
    public int LevelsCompletedCountUnique { get; set; }
    public DateTime TimeToShowInter { get; set; }
    public DateTime TimeToShowForceHint { get; set; }
    public DateTime TimeToShowPauseInter { get; set; }
    public DateTime TimeToShowPauseScreen { get; set; }
    public DateTime StartSessionTime { get; set; }
    public DateTime LastShowedAdTime { get; set; }
    public float StartLevelTime { get; set; }
    public int SkipRewardsCount { get; set; }
    /// <summary>
    /// Load adds 1 to the stored session before anything else can read it, so the first run sees 1,
    /// not 0.
    /// </summary>
    public bool IsFirstSession => Session == 1;

    public int LevelsCompletedCount
    {
        get
        {
            // Each read walks the whole list and writes a log line, so a caller that needs the sum
            // repeatedly should keep it. AddCount holds the sum at int.MaxValue.
            var sum = 0;
            foreach (var desc in LevelDescs) sum = AddCount(sum, desc.completedCount);
            GameHost.Current.Log("[Progress] Get LevelsCompletedCount " + sum);
            return sum;
        }
    }

    /// <summary>The store could not read its file at start; this run plays on without writing over it.</summary>
    public bool IsStoreReadOnly => _store.IsWriteBlocked;

    /// <summary>
    /// Load assigns the config after its version check, so code that runs earlier during
    /// construction gets the exception.
    /// </summary>
    internal ScriptableGameConfig Config => _config ?? throw new InvalidOperationException("ProgressService is not loaded yet.");

    /// <summary>
    /// A failed write does not reach the caller: the exception ends in ReportSaveFailure, and
    /// callers such as Load and UpdatePlaytime go on with the values in memory.
    /// </summary>
    public void Save()
    {
        AnalyticService.LogDebug("save_progress");
        try
        {
            _store.Save();
        }
        catch (Exception e)
        {
            ReportSaveFailure("progress", e);
        }
    }

    public void SaveBackup()
    {
        AnalyticService.LogDebug("save_backup");
        try
        {
            _store.SaveBackup();
        }
        catch (Exception e)
        {
            ReportSaveFailure(SaveFileName, e);
        }
    }

    public const string SaveFailureTitle = "Progress can't be saved";

    /// <summary>What the player was told when a save first failed this run; null while every save worked.</summary>
    public string? SaveFailureNotice { get; private set; }

    /// <summary>
    /// A failed save is logged and counted every time, and told to the player once per run; the next
    /// save tries again whatever this one met.
    /// </summary>
    internal void ReportSaveFailure(string fileName, Exception e)
    {
        GameHost.Current.LogError("[Progress] saving " + fileName + " failed: " + e.Message);
        AnalyticService.Log(Ev.write_file_error, new Dictionary<string, object?> { ["file_name"] = fileName });
        // The log and the analytics event come before this return, so repeats are still recorded.
        // The first reason stays for the run: a full disk followed by a refused folder still shows
        // the disk text.
        if (SaveFailureNotice != null) return;
        SaveFailureNotice = SaveFailureReason(e) + " The game keeps trying.";
        // Before ShowSaveFailures has run, the text is only stored here, and that method shows it
        // later.
        if (_isNoticeShown) NotificationToastView.Show(SaveFailureTitle, SaveFailureNotice);
    }

    // Saves of the launch fail before anything is on screen; their notice waits for the first screens.
    private bool _isNoticeShown;

    /// <summary>The game's screens are up: a save failure found so far is told now, a later one when it happens.</summary>
    public void ShowSaveFailures()
    {
        if (_isNoticeShown) return;
        // From here ReportSaveFailure shows the toast itself. A notice that already exists is
        // shown just below, and since its text is then set, the player sees one toast in either
        // order.
        _isNoticeShown = true;
        if (SaveFailureNotice != null) NotificationToastView.Show(SaveFailureTitle, SaveFailureNotice);
    }

    /// <summary>
    /// On Unix, .NET puts the raw errno into an IOException's HResult, which these are compared
    /// with. Any other HResult falls through to the general message.
    /// </summary>
    private const int NoSpaceErrno = 28, ReadOnlyFileSystemErrno = 30;

    /// <summary>
    /// Arms are tried from the top, so a blocked store gives its own reason whatever exception was
    /// thrown. UnauthorizedAccessException does not derive from IOException and so needs an arm of
    /// its own.
    /// </summary>
    private string SaveFailureReason(Exception e) => e switch
    {
        _ when _store.IsWriteBlocked => "Its file could not be read at start.",
        IOException { HResult: NoSpaceErrno } => "The disk is full.",
        IOException { HResult: ReadOnlyFileSystemErrno } => "The data folder is read-only.",
        // Written whole, then refused its place: the folder took the new file, so it is not read-only.
        FileNotReplacedException => "Its file cannot be replaced.",
        UnauthorizedAccessException => "The data folder is read-only.",
        _ => "Saving failed: " + e.Message,
    };

    /// <summary>
    /// Adds the whole minutes played since the last call to "ptm". Play is measured on the analytics
    /// foreground clock, so time before a trip to the background counts, and the part-minute
    /// remainder is carried to the next call instead of dropped.
    /// </summary>
    public void UpdatePlaytime()
    {
        // With nothing counted and 3 min 40 s on the clock, 3 minutes are added and 40 s stay
        // uncounted. At 5 min 10 s the difference is 2 min 10 s, so 2 more are added. A negative
        // difference adds 0.
        var played = AnalyticService.GetForegroundPlayTime() - _playtimeCounted;
        var minutes = played > TimeSpan.Zero ? (int)Math.Floor(played.TotalMinutes) : 0;
        // Moves on by the whole minutes only; setting it to the clock's value would lose the
        // remainder at each call.
        _playtimeCounted += TimeSpan.FromMinutes(minutes);
        PlaytimeSavedMin = AddCount(PlaytimeSavedMin, minutes);
        GameHost.Current.Log("[Progress] PlaytimeSavedMin " + PlaytimeSavedMin);
        // This is UTC and restarts at every call, while the TimeToShow values set in Load are
        // local time, so the two must not be compared directly.
        StartSessionTime = GameHost.Current.UtcNow;

        var total = PlaytimeSavedMin;
        // A total of 130 with 60 last sent skips 1200, 600 and 300, sends playtime_120 and stores
        // 120. A jump from 50 to 130 also sends only playtime_120. The break stands outside the
        // inner check, so a milestone already sent ends the search too.
        foreach (var (threshold, milestone) in _playtimeMilestones)
        {
            if (total < threshold) continue;
            if (LastSentPlayTime < threshold)
            {
                AnalyticService.LogMarketing(milestone);
                LastSentPlayTime = threshold;
            }
            break;
        }
        // Writes the minutes and the last milestone together; if the run ended with the milestone
        // only in memory, the next run would send it again.
        Save();
    }

    /// <summary>
    /// Stays true until the rate-us prompt has been shown and enough levels are passed. With
    /// consumeStartLevel 5, a last passed number of 3 still gives true, and 4 gives false once the
    /// prompt has been shown.
    /// </summary>
    public bool IsFreeAdLevel() =>
        !RateUsService.IsShowedOnce || LastCompletedOrSkippedMenuNumber < Config.hintConfig.consumeStartLevel - 1;

    /// <summary>
    /// Builds the regular list in a local, orders it by number, lets SortByFirstLevels rearrange
    /// it, and publishes both lists at the end. JustNextLevel and LastOpenedLevel keep pointing at
    /// the earlier descriptors until UpdateLevelsStates runs, so call that afterwards, as Load
    /// does.
    /// </summary>
    public void LoadDescs(ScriptableGameConfig config)
    {
        LevelDescUtils.LoadDesc(config, config.menuConfig.levelsCount, out var list, out var listChallange);
        list = list.OrderBy(d => d.number).ToList();
        list = LevelDescUtils.SortByFirstLevels(list, config.menuConfig.firstLevels);
        // Reset first because the loop counts from the descriptors; without it a second load would
        // add to the old counts.
        LevelsStartedCountUnique = 0;
        LevelsCompletedCountUnique = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var desc = list[i];
            desc.Owner = this;
            if (desc.startedCount > 0) LevelsStartedCountUnique++;
            if (desc.isCompleted) LevelsCompletedCountUnique++;
            // The menu number is the final position plus 1. NextLevel relies on this, using a
            // level's number as the index of the level after it.
            desc.SetMenuNumber(i + 1);
        }
        // Challenge descriptors get only their owner here; their menu numbers come from
        // SortChallangeDescs.
        foreach (var desc in listChallange) desc.Owner = this;
        LevelDescs = list;
        LevelChallengeDescs = listChallange;
    }

    /// <summary>Orders and numbers the challenge list; on a failed ordering the list and its numbers stay.</summary>
    /// <exception cref="KeyNotFoundException">a challenge settings key names no challenge descriptor.</exception>
    public void SortChallangeDescs()
    {
        // Needs the config that Load sets. The sort finishes before the first number is written,
        // so an exception cannot leave the list half numbered.
        var sorted = LevelDescUtils.SortChallange(LevelChallengeDescs, Config.challengeConfig.levelsSettings);
        for (var i = 0; i < sorted.Count; i++) sorted[i].SetMenuNumber(i + 1);
        LevelChallengeDescs = sorted;
    }

    /// <summary>
    /// Looks through LevelDescs only, not the challenge list. Case matters, and an unknown id gives
    /// null.
    /// </summary>
    public LevelDesc? FindLevelDesc(string id) => LevelDescs.Find(d => string.Equals(d.Id, id, StringComparison.Ordinal));

    /// <summary>
    /// Works out the level pointers around an optional result. With levels 1 and 2 passed and 3
    /// being completed, the next level is 3 before marking and 4 after it, and
    /// LastCompletedOrSkippedMenuNumber becomes 3. With both flags false nothing is marked and the
    /// pointers are only refreshed.
    /// </summary>
    public void UpdateLevelsStates(LevelDesc? justOpened, bool isSkipped, bool isCompleted)
    {
        var next = NextLevel();
        LastOpenedLevel = justOpened ?? next;
        if (LastOpenedLevel == null) GameHost.Current.LogWarning("[Progress] NextLevel is not found");

        if (isCompleted || isSkipped)
        {
            var game = Contexts.sharedInstance.game;
            // The level being played; without one (a descriptor saved outside a level) the caller's own.
            var playing = game.hasLevel && game.level.desc != null ? game.level.desc : justOpened;
            if (playing != null)
            {
                // The elapsed time is cut to a whole number, so 12.9 becomes 12. It is right only
                // if StartLevelTime was taken from the same session clock. Both flags may be set,
                // and then both marks are made.
                if (isCompleted)
                    playing.MarkCompleted((int)(AnalyticService.GetSessionTime() - StartLevelTime));
                if (isSkipped)
                    playing.isSkipped = true;
            }
        }

        // Must follow the marking above, or the level just finished would be offered again.
        JustNextLevel = NextLevel();
        LastCompletedOrSkippedMenuNumber = LastPassedLevel()?.MenuNumber ?? 0;
    }

    /// <summary>
    /// The order matters: the first-run flag is read before it is cleared, the config is set before
    /// levels load, and the single Save comes last, so everything changed here is written together.
    /// </summary>
    private void Load(ScriptableGameConfig config)
    {
        var host = GameHost.Current;
        _isFirstLoad = GetBool("is_first", true);
        var version = host.AppVersion;
        host.Log("[Progress] currentVersion: " + version + " last: " + LastAppVersion);
        // Only a result of 1 counts as an update; an equal or older version leaves both the cache
        // and the stored version alone.
        if (StringExt.CompareVersions(version, LastAppVersion) == 1)
        {
            var cleared = host.ClearContentCache();
            AnalyticService.LogDebug("clear_cache:" + (cleared ? "True" : "False"));
            LastAppVersion = version;
        }

        _config = config;
        Session = AddCount(Session, 1);

        // Read once so that the ad and hint times and today's date come from the same moment, even
        // around midnight.
        var now = host.LocalNow;
        TimeToShowInter = now.AddSecondsSaturated(config.adsConfig.interstitialFirstDelay);
        TimeToShowForceHint = now.AddMinutesSaturated(config.hintConfig.hintForceFirstDelayMin);
        TimeToShowPauseInter = now;
        TimeToShowPauseScreen = now;

        var today = DateTimeExt.ToInt(now);
        // Any different date clears the daily count, including an earlier one after the clock was
        // set back.
        if (LastDate == 0 || LastDate != today) ShowedForceAdDialogCountADay = 0;
        LastDate = today;

        // Only the first run gives the starting hints and records the install version; later
        // launches keep the stored values.
        if (_isFirstLoad)
        {
            HintsCount = config.hintConfig.startHintCount;
            AnalyticService.SetBalance(HintsCount);
            InstallAppVersion = version;
        }

        ABTestService.EnableFeatureManually(ABTestService.Feature.challanges_v1);
        LoadDescs(config);

        host.Log("[Progress] LevelDescs pre update states");
        UpdateLevelsStates(null, false, false);
        host.Log("[Progress] LevelDescs after update states");

        // Set only after everything above has succeeded. If an exception ends Load earlier, the
        // stored flag is untouched and the next launch counts as the first again.
        _store.SetBool("is_first", false);
        Save();
        host.Log("[Progress] LevelDescs count " + LevelDescs.Count);
    }

    /// <summary>
    /// Goes by list position, not by time. If only levels 1 and 5 are passed this is level 5, and
    /// the gap between them is ignored.
    /// </summary>
    private LevelDesc? LastPassedLevel() => LevelDescs.FindLast(d => d.isCompleted || d.isSkipped);

    private LevelDesc? NextLevel()
    {
        if (LevelDescs.Count == 0) return null;
        var last = LastPassedLevel();
        // Menu numbers start at 1, so the last passed number is the index of the following level:
        // number 2 picks index 2, the third level. With all 10 passed, Math.Min(10, 9) returns the
        // tenth again, so null comes only from an empty list.
        return last == null ? LevelDescs[0] : LevelDescs[Math.Min(last.MenuNumber, LevelDescs.Count - 1)];
    }

    private static Vorpa OpenStore(VorpaConfig config)
    {
        try
        {
            return new Vorpa(config);
        }
        catch (Exception e)
        {
            // The file is there but cannot be read now; writing over it could lose good progress.
            GameHost.Current.LogError("[Progress] progress store could not be opened: " + e.Message);
            AnalyticService.Log(Ev.read_file_error, new Dictionary<string, object?> { ["file_name"] = SaveFileName, ["reason"] = "io_error" });
            // Returning a store instead of rethrowing lets the constructor finish and the game
            // start.
            return Vorpa.InMemoryOnly(config);
        }
    }

    /// <summary>A count plus n that stops at int.MaxValue instead of wrapping, and never goes below 0.</summary>
    public static int AddCount(int count, int n) => (int)Math.Clamp((long)count + n, 0, int.MaxValue);

    private int GetInt(string key) => _store.GetInt(key, 0);

    // A count read from the file is at least 0, whatever the file says.
    private int GetCount(string key) => Math.Max(0, _store.GetInt(key, 0));
    /// <summary>
    /// Clamps on write as GetCount does on read, so -5 is stored as 0.
    /// </summary>
    private void SetCount(string key, int value) => _store.SetInt(key, Math.Max(0, value));
    private bool GetBool(string key, bool defaultValue) => _store.GetBool(key, defaultValue);
    /// <summary>
    /// The fallback also covers a null from the store, so the string properties never return null.
    /// </summary>
    private string GetString(string key, string defaultValue) => _store.GetString(key, defaultValue) ?? defaultValue;
}
