/*
 * Plans local notifications around the app's pause state. OnApplicationPause(true) builds the five
 * entries, pushes those that would land at night further out, and hands the ones still ahead to
 * the SDK; a debug entity can swap this for a single entry. OnApplicationPause(false) goes through
 * OnReturn, which must show, log and cancel in that order. Both paths share the lazily made Sdk
 * and take the time from GameHost.Current.LocalNow.
 */
using System.Globalization;
using PicturePuzzle.Sdks;

/// <summary>
/// Local notifications: asks for permission at start-up, plans the five come-back notifications
/// each time the app goes to the background and cancels them all when it returns.
/// </summary>
public sealed class NotificationService
{
    /// <summary>
    /// The lookup, the registration and the send must all use this one id.
    /// </summary>
    public const string _androidChannelId = "notification_channel_id";
    public const string TestNotificationUid = "test_notification";
    private const string SmallIcon = "notification_icon_small";
    private const string LargeIcon = "notification_icon_large";
    /// <summary>
    /// Red, green, blue and alpha as fractions of 1, so 100 of 255 becomes about 0.39.
    /// </summary>
    private static readonly float[] _accentColor = { 100 / 255f, 68 / 255f, 169 / 255f, 1f };

    private static NotificationService? _instance;

    private NotificationsSdk? _sdk;
    private PermissionRequest? _permission;

    public static NotificationService I => _instance ??= new NotificationService();

    /// <summary>True while the permission request asked at start-up has not been answered.</summary>
    public bool IsPermissionPending => _permission is { Status: PicturePuzzle.Sdks.PermissionStatus.RequestPending };

    /// <summary>
    /// Null until RequestPermission has run for this instance.
    /// </summary>
    public PermissionStatus? Permission => _permission?.Status;

    public NotificationsSdk Sdk
    {
        get
        {
            // The host that is current at first use supplies the path, scheduler and error log for
            // as long as this instance lives.
            if (_sdk != null) return _sdk;
            var host = GameHost.Current;
            return _sdk = new NotificationsSdk(host.PersistentDataPath, host.Scheduler, r => host.LogError("[Notifications] " + r));
        }
    }

    /// <summary>Forgets the run's service, as a new launch would; tests start from here.</summary>
    internal static void Reset() => _instance = null;

    /// <summary>
    /// The first request is kept, so further calls neither ask again nor replace its status.
    /// </summary>
    public void RequestPermission() => _permission ??= Sdk.RequestPermission();

    /// <summary>Going to the background (true) plans the notifications; coming back (false) cancels them.</summary>
    public void OnApplicationPause(bool isPaused)
    {
        if (!isPaused)
        {
            OnReturn();
            return;
        }
        var host = GameHost.Current;
        var config = Contexts.sharedInstance.GetConfig();
        var game = Contexts.sharedInstance.game;
        var test = game.GetEntityWithUID(TestNotificationUid);
        // The value "-1" selects the normal plan. Any other value takes the test branch and
        // returns, so text that is not a number schedules nothing at all.
        if (test is { hasField: true } && test.field.value != "-1")
        {
            // The index counts from 0: 0 is the first come-back entry and 4 the repeating one,
            // timed by the test settings.
            if (int.TryParse(test.field.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                SetNotificationByIndex(index, host.LocalNow, config.testNotificationsConfig);
            return;
        }
        SetNotifications(host.LocalNow, config.notificationsConfig);
    }

    /// <summary>
    /// At the game's start and at each return: a notification that came due in the meantime shows
    /// as a toast and counts as the one that opened the app; then the schedule is cleared.
    /// </summary>
    public void OnReturn()
    {
        // Delivery precedes the log so that the intent data can come from the notification just
        // shown, and cancelling waits until both have used the schedule.
        ShowDueNotification();
        TryLogIndendData();
        RemoveAllNotifications();
    }

    public void ShowDueNotification()
    {
        // A failure is logged and swallowed here, so OnReturn still goes on to the log and the
        // cancelling.
        try
        {
            var due = Sdk.DeliverDue(GameHost.Current.LocalNow);
            if (due != null) NotificationToastView.Show(due.Title, due.Text);
        }
        catch (Exception e)
        {
            GameHost.Current.LogError("[Notifications] a due notification could not be shown: " + e.Message);
        }
    }

    public void TryLogIndendData()
    {
        try
        {
            var intent = Sdk.TakeOpenedIntentData();
            // Without intent data there is nothing to report, and no event is sent.
            if (intent == null) return;
            AnalyticService.Log(Ev.push_opened, new Dictionary<string, object?> { ["intentData"] = intent });
        }
        catch (Exception e)
        {
            GameHost.Current.LogError("[Notifications] " + e.Message);
            AnalyticService.LogException("Error trying to log notification intent data");
        }
    }

    public void SetNotifications(DateTime startTime, ScriptableGameConfig.NotificationsConfig settings)
    {
        foreach (var data in BuildNotificationsList(startTime, settings)) ScheduleNotification(data);
    }

    public void SetNotificationByIndex(int index, DateTime startTime, ScriptableGameConfig.NotificationsConfig settings)
    {
        GameHost.Current.Log(string.Format("SetNotificationByIndex index: {0}", index));
        var list = BuildNotificationsList(startTime, settings);
        // An index outside the list is ignored, leaving nothing scheduled.
        if (index >= 0 && index < list.Count) ScheduleNotification(list[index]);
    }

    public static List<NotificationData> BuildNotificationsList(DateTime startTime, ScriptableGameConfig.NotificationsConfig s) =>
    [
        CreateNotification(startTime, s, s.FirstNotificationDaysCount, "😊It’s time to relax and complete a picture🎨", "Play now!❤️🔥", "notification_1", false),
        CreateNotification(startTime, s, s.SecondNotificationDaysCount, "🌷\"This game helps me find inner peace (Nora K.)\"", "🧘♀️❤️ Play now!⚡", "notification_2", false),
        CreateNotification(startTime, s, s.ThirdNotificationDaysCount, "How are you today, honey?😍🌷", "Let’s solve some puzzles together!❤️🔥", "notification_3", false),
        CreateNotification(startTime, s, s.FourthNotificationDaysCount, "💦💦Hey, you haven’t played in a while🤗", "Come back!💦💦", "notification_4", false),
        CreateNotification(startTime, s, s.CycleNotificationDaysCount, "😊It’s time to relax and complete a picture🎨", "Play now!❤️🔥", "notification_5", true),
    ];

    /// <summary>
    /// The candidate time only decides the night test; the fire time is then counted afresh from
    /// startTime. With a start on Monday 23:00, daysCount 1, a night from 22 to 8 and an interval
    /// of 0.5, the candidate Tuesday 23:00 is in the window, so 1.5 days are added and it fires on
    /// Wednesday 11:00. The interval is therefore in days, while the window's bounds are hours of
    /// the day.
    /// </summary>
    public static NotificationData CreateNotification(DateTime startTime, ScriptableGameConfig.NotificationsConfig settings,
        float daysCount, string title, string text, string intentData, bool isRepeat)
    {
        var candidate = startTime.AddDaysSaturated(daysCount);
        var add = GetTimeToAdd(candidate, settings.StartNightPeriod, settings.EndNightPeriod, settings.NightTimeIntervalPush, daysCount);
        var fireTime = startTime.AddDaysSaturated(add);
        GameHost.Current.Log(string.Format("CreateNotification: startTime {0} timeToAdd: {1} notificationTime: {2}", startTime, add, fireTime));
        return new NotificationData
        {
            Title = title,
            Text = text,
            FireTime = fireTime,
            IsRepeatInterval = isRepeat,
            RepeatIntervalDays = settings.CycleNotificationDaysCount,
            IntentData = intentData,
        };
    }

    /// <summary>Days to add to the start: a fire time whose time of day lies in the night window (ends included) moves on.</summary>
    public static double GetTimeToAdd(DateTime time, double start, double end, double addIfInRange, double addIfNotInRange)
    {
        var hours = time.TimeOfDay.TotalHours;
        // A start above the end means the window crosses midnight, where either condition
        // suffices: for 22 to 8, both 23:00 and 3:00 are inside and 12:00 is not. For 1 to 6 both
        // conditions must hold.
        var inRange = start <= end ? hours >= start && hours <= end : hours >= start || hours <= end;
        // A window over midnight counts from its start through to its end on the next day.
        return inRange ? addIfInRange + addIfNotInRange : addIfNotInRange;
    }

    public void ScheduleNotification(NotificationData data)
    {
        // Times in the past or within the next second are dropped, so an entry with a day count of
        // 0 outside the night window is not sent.
        if (data.FireTime > GameHost.Current.LocalNow.AddSeconds(1)) SendNotification(data);
    }

    public void SendNotification(NotificationData data) => SendAndroidSendNotification(data);

    public void SendAndroidSendNotification(NotificationData data)
    {
        var sdk = Sdk;
        // All is true for an empty list, so the first send registers the channel, and later sends
        // find it and skip this.
        if (sdk.GetNotificationChannels().All(c => c.Id != _androidChannelId))
            sdk.RegisterNotificationChannel(new NotificationChannel(_androidChannelId, "Default Channel", 4, "Generic notifications"));
        GameHost.Current.Log("FireTime: " + data.FireTime);
        // A null repeat interval marks a one-time notification. CreateNotification fills the
        // interval for all entries, so IsRepeatInterval must decide here.
        sdk.SendNotification(new ScheduledNotification
        {
            Title = data.Title ?? "",
            Text = data.Text ?? "",
            FireTime = data.FireTime,
            IntentData = data.IntentData,
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            Color = _accentColor,
            RepeatIntervalDays = data.IsRepeatInterval ? data.RepeatIntervalDays : null,
        }, _androidChannelId);
    }

    public void RemoveAllNotifications() => Sdk.CancelAllNotifications();
}

/// <summary>One planned notification.</summary>
public sealed class NotificationData
{
    public string? Id { get; set; }
    public string? Title { get; set; }
    public string? Text { get; set; }
    public DateTime FireTime { get; set; }
    public string? IntentData { get; set; }
    /// <summary>
    /// In days; read only when IsRepeatInterval is set.
    /// </summary>
    public double RepeatIntervalDays { get; set; }
    public bool IsRepeatInterval { get; set; }
}
