/*
 * Gates, shapes and sends analytics, and keeps the play-session clock. Init builds the SDK objects
 * and starts the clock, but IsInitialized turns true when the analytics SDK calls back; events
 * logged before that are dropped with a warning, not queued. Log sends an event along two paths,
 * LogDTD for the analytics SDK and TryParseToFirebase for the cloud, which convert values
 * differently. The clock works in stretches: OnHideApp banks the current one and OnResumeApp
 * starts the next, so the two calls should alternate. The state is static and lasts until Reset.
 */
using System.Globalization;
using PicturePuzzle.Sdks;

/// <summary>
/// The single door for analytics: events named by <see cref="Ev"/> with "time" and "app_version"
/// added, fanned out to the analytics SDK and the cloud analytics; user properties; progression and
/// currency events; once-only markers in the stored settings; and the play-session clock.
/// </summary>
public static class AnalyticService
{
    private const string NotInitializedWarning = "D2D is not initialized yet";

    private static AnalyticsSdk? _sdk;
    private static CloudAnalyticsSdk? _cloud;
    private static CrashReporterSdk? _crash;
    private static AbTestSource? _abSource;
    private static string _appVersion = "";
    private static bool _clockStarted;
    /// <summary>
    /// Keeps a repeated OnHideApp from banking background time as play.
    /// </summary>
    private static bool _inBackground;

    // Exact foreground time of earlier stretches; the whole-second sum below is what events carry.
    private static TimeSpan _foregroundBanked;

    public static bool IsInitialized { get; private set; }
    /// <summary>
    /// The start of the current stretch, not of the run: hiding and resuming both move it.
    /// </summary>
    public static DateTime StartSessionTime { get; private set; }
    /// <summary>
    /// Sum of earlier stretches, each cut to whole seconds. Two stretches of 10.9 seconds make 20
    /// here, while the exact sum holds 21.8.
    /// </summary>
    public static long PlaytimeSessionSavedSec { get; private set; }
    public static string UserId { get; set; } = "";
    public static long DevtodevId { get; set; }

    /// <summary>
    /// Order matters: ABTestService.Init has to come before the SDK's Initialize, which is given
    /// that service's configuration values and listener.
    /// </summary>
    public static void Init()
    {
        var host = GameHost.Current;
        StartSessionTime = host.UtcNow;
        _clockStarted = true;
        _appVersion = host.AppVersion;
        ABTestService.Init();

        var folder = host.PersistentDataPath;
        _sdk = new AnalyticsSdk(folder, () => host.UtcNow);
        _cloud = new CloudAnalyticsSdk(folder, () => host.UtcNow);
        _crash = new CrashReporterSdk(folder, () => host.UtcNow);
        // Test groups come with the remote configuration document, where a tester can set one.
        _abSource = new AbTestSource(RemoteConfigService.DocumentUrl(host.ContentServerBase), host.Scheduler);
        // The returned bool tells whether the key was accepted; readiness itself arrives through
        // the callback that sets IsInitialized.
        if (!_sdk.Initialize(host.AnalyticsApplicationKey, true, () => IsInitialized = true,
                ABTestService.Config!.Values, ABTestService.Listener, _abSource))
            host.LogError("[Analytics] the analytics SDK refused its application key; events are dropped this run");
    }

    public static void Log(Ev eventName, string? postfix = "") => Log(eventName, null, postfix);

    /// <summary>
    /// Adds to the caller's own dictionary when one is passed, so that dictionary should not be
    /// shared between events. A "time" or "app_version" already in it is kept, because TryAdd does
    /// not overwrite.
    /// </summary>
    public static void Log(Ev eventName, Dictionary<string, object?>? eventProps, string? postfix = "")
    {
        if (!IsInitialized)
        {
            Host.LogWarning(NotInitializedWarning);
            return;
        }
        var props = eventProps ?? new Dictionary<string, object?>();
        props.TryAdd("time", GetSessionTime());
        props.TryAdd("app_version", _appVersion);
        // A postfix is joined with an underscore: debug with "start" becomes "debug_start". Null
        // and empty leave the name plain.
        var name = string.IsNullOrEmpty(postfix) ? eventName.ToString() : eventName + "_" + postfix;

        LogDTD(name, props);
        Host.Log($"[Analytics] {GetSessionTime()} {name}");
        _cloud?.LogEvent(name, TryParseToFirebase(props));
    }

    /// <summary>An event for the cloud analytics alone, as it stands: no "time", no "app_version", nothing to the analytics SDK.</summary>
    public static void LogCloudEvent(string name, Dictionary<string, object?> eventProps)
    {
        // The analytics SDK's readiness gates the cloud too, so this event is also dropped before
        // IsInitialized.
        if (!IsInitialized)
        {
            Host.LogWarning(NotInitializedWarning);
            return;
        }
        Host.Log("[Analytics] cloud " + name);
        // Typed as given: the revenue stays a double, unlike the facade's events.
        _cloud?.LogEvent(name, eventProps.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value is int i ? (long)i : p.Value)));
    }

    /// <summary>
    /// Sends the reason text as an event to the analytics SDK; no exception object, cloud event or
    /// crash report goes with it.
    /// </summary>
    public static void LogException(string reason) => LogReason("exception", reason);

    public static void LogWarning(string reason) => LogReason("warning", reason);

    /// <summary>
    /// The marketing service gets the event name without the postfix. If that service has not
    /// started, a warning event takes its place and the analytics event is still sent.
    /// </summary>
    public static void LogMarketing(Ev eventName, string? postfix = "")
    {
        if (SingularService.IsInitialized) SingularService.SendEvent(eventName.ToString());
        else LogWarning("singular_event_fail_not_initialized");
        Log(eventName, postfix);
    }

    /// <summary>
    /// Sends a marketing milestone once per installation. The marker is stored before the event is
    /// sent, so a lost event is never sent a second time.
    /// </summary>
    public static bool TryLogOnceMarketing(Ev eventName)
    {
        var settings = GameHost.Current.StoredSettings;
        // The stored marker is the member's name, so renaming an Ev member makes its milestone
        // count as unsent on existing installations.
        var key = eventName.ToString();
        if (settings.HasKey(key)) return false;
        // Stored before LogMarketing, which may drop the event when analytics is not ready; the
        // marker stays set even then.
        settings.SetInt(key, 1);
        settings.Save();
        LogMarketing(eventName);
        return true;
    }

    public static bool IsLoggedOnce(Ev eventName) => GameHost.Current.StoredSettings.HasKey(eventName.ToString());

    /// <summary>
    /// Sets a user property in both systems: the analytics SDK keeps booleans and numbers typed,
    /// while the cloud gets text.
    /// </summary>
    public static void Set(Ev property, object value)
    {
        if (!IsInitialized)
        {
            Host.LogWarning(NotInitializedWarning);
            return;
        }
        if (value is null) return;
        SetDTD(property.ToString(), value);
        Host.Log($"[Analytics] set {property} = {Text(value)}");
        _cloud?.SetUserProperty(property.ToString(), Text(value));
    }

    public static void LogDebug(string state) => LogDebug(state, null);

    public static void LogDebug(string state, Dictionary<string, object?>? eventProps)
    {
        var props = eventProps ?? new Dictionary<string, object?>();
        // Replaces any "state" the caller had put in the dictionary.
        props["state"] = state;
        Log(Ev.debug, props, "");
    }

    public static void LogAnr(string stacktrace, string deviceId)
    {
        if (!IsInitialized)
        {
            Host.LogWarning(NotInitializedWarning);
            return;
        }
        _sdk?.CustomEvent(Ev.anr.ToString(), null);
        // The two log lines go in before RecordException, so they are already there when the
        // report is recorded.
        _crash?.Log(deviceId);
        _crash?.Log(stacktrace);
        _crash?.RecordException("Anr");
        // Sent at once instead of waiting in the buffer, since a hung app may not live to send it
        // later.
        _sdk?.SendBufferedEvents();
    }

    /// <summary>Whole seconds of foreground play in this run.</summary>
    public static long GetSessionTime()
    {
        if (!_clockStarted) return 0;
        // Adds the running stretch, cut to whole seconds, to the banked sum: 125 banked and 4.7
        // seconds running give 129.
        return PlaytimeSessionSavedSec + WholeSeconds(GameHost.Current.UtcNow - StartSessionTime);
    }

    /// <summary>The exact foreground play of this run; time in the background is not in it.</summary>
    public static TimeSpan GetForegroundPlayTime()
    {
        if (!_clockStarted) return TimeSpan.Zero;
        // While hidden, StartSessionTime marks the moment of hiding, so adding the time since then
        // would count background time.
        if (_inBackground) return _foregroundBanked;
        var stretch = GameHost.Current.UtcNow - StartSessionTime;
        // If the clock was set back, the stretch is negative and counts as zero, so the total does
        // not fall below what is banked.
        return _foregroundBanked + (stretch > TimeSpan.Zero ? stretch : TimeSpan.Zero);
    }

    /// <summary>
    /// Banks the stretch in both sums, the exact and the whole-second one, before the event is
    /// logged.
    /// </summary>
    public static void OnHideApp()
    {
        var now = GameHost.Current.UtcNow;
        if (!_inBackground)
        {
            var stretch = now - StartSessionTime;
            if (stretch > TimeSpan.Zero) _foregroundBanked += stretch;
            PlaytimeSessionSavedSec += WholeSeconds(stretch);
        }
        _inBackground = true;
        // Moved before the event is logged, so hide_app carries the banked total and the stretch
        // just banked is not counted twice.
        StartSessionTime = now;
        Log(Ev.hide_app);
        // Flushes the buffer while the app can still send; it may not come back to the foreground.
        _sdk?.SendBufferedEvents();
    }

    public static void OnResumeApp()
    {
        // Drops the time since hiding by starting a new stretch. It expects OnHideApp to have
        // banked the previous one; otherwise that stretch would be lost from the totals.
        StartSessionTime = GameHost.Current.UtcNow;
        _inBackground = false;
        Log(Ev.resume_app);
    }

    public static void StartProgress(ProgressService.BaseLevelDesc levelDesc)
    {
        if (!IsInitialized)
        {
            Host.LogWarning(NotInitializedWarning);
            return;
        }
        // Names the level before this one: number 5 gives "level_4", and number 1 has no source.
        var source = levelDesc.MenuNumber > 1 ? string.Format("level_{0}", levelDesc.MenuNumber - 1) : null;
        _sdk?.StartProgression(GetLevelName(levelDesc), levelDesc.Difficulty, source);
    }

    public static void FinishProgress(int levelDuration, ProgressService.BaseLevelDesc levelDesc, bool isSuccessful)
    {
        if (!IsInitialized)
        {
            Host.LogWarning(NotInitializedWarning);
            return;
        }
        // Zero amounts are left out of both tables. Revives are entered as earned and spent in
        // equal number, so they balance out.
        var spent = new Dictionary<string, long>();
        var earned = new Dictionary<string, long>();
        if (levelDesc.UsedHintsCount > 0) spent["hints"] = levelDesc.UsedHintsCount;
        if (levelDesc.Revives > 0) spent["revives"] = levelDesc.Revives;
        if (levelDesc.EarnedHintsCount > 0) earned["hints"] = levelDesc.EarnedHintsCount;
        if (levelDesc.Revives > 0) earned["revives"] = levelDesc.Revives;
        _sdk?.FinishProgression(GetLevelName(levelDesc), levelDuration, isSuccessful, spent, earned);
    }

    /// <summary>
    /// StartProgress and FinishProgress must use the same name for a level, so both take it from
    /// here: a challenge with number 3 is "challenge_3", any other level "level_3".
    /// </summary>
    public static string GetLevelName(ProgressService.BaseLevelDesc levelDesc) =>
        string.Format("{0}_{1}", levelDesc.IsChallenge() ? "challenge" : "level", levelDesc.MenuNumber);

    public static void LevelUp(int level, int hints) => _sdk?.LevelUp(level, new Dictionary<string, long> { ["hints"] = hints });

    public static void SetBalance(int hints)
    {
        if (!Ready()) return;
        _sdk?.CurrentBalance(new Dictionary<string, long> { ["hints"] = hints });
    }

    public static void EarnHints(int hints, EAdPlacements placement)
    {
        if (!Ready()) return;
        _sdk?.CurrencyAccrual("hints", hints, placement.ToString(), "earned");
    }

    public static void SpentHints(int hints, string placement)
    {
    }

    public static void Tutorial(int step)
    {
        if (!Ready()) return;
        _sdk?.Tutorial(step);
    }

    public static void SetLevel(int level)
    {
        if (!Ready()) return;
        _sdk?.CurrentLevel(level);
    }

    public static void ForceSendEvents() => _sdk?.SendBufferedEvents();

    /// <summary>Asks the analytics SDK for the device id; the answer lands in <see cref="UserId"/>.</summary>
    public static void RequestDeviceId()
    {
        if (_sdk == null) return;
        var id = _sdk.GetDeviceId();
        // An empty answer leaves the UserId known so far in place.
        if (!string.IsNullOrEmpty(id)) UserId = id;
    }

    /// <summary>The analytics SDK reports its own numeric user id into <see cref="DevtodevId"/>.</summary>
    public static void RegisterIdentifiersListener() => _sdk?.SetIdentifiersListener(id => DevtodevId = id);

    /// <summary>A custom key of the cloud crash reports (the user id under "d2d").</summary>
    public static void SetCrashReportKey(string key, string value) => _crash?.SetCustomKey(key, value);

    /// <summary>Forgets the run's state, as a new launch would; tests start from here.</summary>
    internal static void Reset()
    {
        // Disposed before the reference is dropped, as nothing else in this class could release it
        // afterwards.
        _abSource?.Dispose();
        _abSource = null;
        _sdk = null;
        _cloud = null;
        _crash = null;
        _appVersion = "";
        _clockStarted = false;
        _inBackground = false;
        _foregroundBanked = TimeSpan.Zero;
        IsInitialized = false;
        StartSessionTime = default;
        PlaytimeSessionSavedSec = 0;
        UserId = "";
        DevtodevId = 0;
    }

    /// <summary>
    /// Goes to the analytics SDK directly, not through Log, so the cloud receives neither
    /// exceptions nor warnings. The same readiness check applies.
    /// </summary>
    private static void LogReason(string eventName, string reason)
    {
        if (!IsInitialized)
        {
            Host.LogWarning(NotInitializedWarning);
            return;
        }
        Host.Log($"[Analytics] {eventName}: {reason}");
        _sdk?.CustomEvent(eventName, new Dictionary<string, object?>
        {
            ["reason"] = reason, ["time"] = GetSessionTime(), ["app_version"] = _appVersion,
        });
    }

    /// <summary>
    /// Null values are left out. Integers are widened to long, and types without a case of their
    /// own, such as float and enums, go as text: AdType.reward becomes "reward".
    /// </summary>
    private static void LogDTD(string name, Dictionary<string, object?> props)
    {
        var parameters = new List<KeyValuePair<string, object?>>(props.Count);
        foreach (var (key, value) in props)
        {
            if (value is null) continue;
            parameters.Add(new(key, value switch
            {
                bool b => b,
                int i => (long)i,
                long l => l,
                double d => d,
                _ => Text(value),
            }));
        }
        _sdk?.CustomEvent(name, parameters);
    }

    /// <summary>
    /// Converts like LogDTD, so a property and an event parameter of the same value have the same
    /// type. Set has already turned null away.
    /// </summary>
    private static void SetDTD(string key, object value) =>
        _sdk?.SetUserData(key, value switch
        {
            bool b => b,
            int i => (long)i,
            long l => l,
            double d => d,
            _ => Text(value),
        });

    private static List<KeyValuePair<string, object?>> TryParseToFirebase(Dictionary<string, object?> props)
    {
        var parameters = new List<KeyValuePair<string, object?>>(props.Count);
        foreach (var (key, value) in props)
            parameters.Add(new(key, TryParseToFirebase(value)));
        return parameters;
    }

    /// <summary>
    /// Differs from LogDTD in three ways: null is sent as a single space instead of being left out,
    /// float becomes double, and double and bool go as text, so a duration of 31.5 is sent as
    /// "31.5".
    /// </summary>
    private static object TryParseToFirebase(object? value) => value switch
    {
        null => " ",
        int i => (long)i,
        long l => l,
        float f => (double)f,
        _ => Text(value),
    };

    /// <summary>
    /// The invariant culture keeps numbers alike on all devices: 31.5 is not written "31,5" where
    /// the comma is the decimal sign.
    /// </summary>
    private static string Text(object value) => value switch
    {
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// The readiness check with its warning, for the short balance, currency, tutorial and level
    /// calls.
    /// </summary>
    private static bool Ready()
    {
        if (IsInitialized) return true;
        Host.LogWarning(NotInitializedWarning);
        return false;
    }

    /// <summary>
    /// Cuts the fraction, so 4.9 seconds count as 4, and a negative span from a clock set back
    /// counts as 0.
    /// </summary>
    private static long WholeSeconds(TimeSpan span) => span > TimeSpan.Zero ? (long)span.TotalSeconds : 0;

    private static IGameHost Host => GameHost.Current;
}
