using System.Text.Json;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

/// <summary>"notifications_settings.json": how the permission request answers.</summary>
public sealed class NotificationsSettings
{
    public const string FileName = "notifications_settings.json";

    public double PermissionLatencySec { get; set; } = 0.3;
    public bool PermissionGranted { get; set; } = true;
}

public enum PermissionStatus
{
    RequestPending,
    Allowed,
    Denied,
}

/// <summary>A permission request; <see cref="Status"/> leaves pending after the configured latency.</summary>
public sealed class PermissionRequest
{
    public PermissionStatus Status { get; internal set; } = PermissionStatus.RequestPending;
}

public sealed record NotificationChannel(string Id, string Name, int Importance, string Description);

/// <summary>One scheduled notification as kept in the schedule file.</summary>
public sealed class ScheduledNotification
{
    public int Id { get; set; }
    public string ChannelId { get; set; } = "";
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public DateTime FireTime { get; set; }
    public string SmallIcon { get; set; } = "";
    public string LargeIcon { get; set; } = "";
    public string? IntentData { get; set; }
    public float[] Color { get; set; } = Array.Empty<float>();
    public double? RepeatIntervalDays { get; set; }
}

/// <summary>
/// Stand-in of the local-notifications service: channels and the schedule are kept in
/// "notifications.json" in the persistent folder, where the game shows the due ones later. The
/// schedule is read and written on the main thread only; a damaged file is moved aside.
/// </summary>
public sealed class NotificationsSdk
{
    public const string ScheduleFileName = "notifications.json";

    private readonly string _folder;
    private readonly ISdkScheduler _scheduler;
    private readonly Action<string>? _report;
    private readonly NotificationsSettings _settings;

    public NotificationsSdk(string persistentFolder, ISdkScheduler scheduler, Action<string>? report = null)
    {
        _folder = persistentFolder;
        _scheduler = scheduler;
        _report = report;
        _settings = SdkSettingsFile.Load(persistentFolder, NotificationsSettings.FileName, () => new NotificationsSettings(), report);
    }

    /// <summary>The intent data of the notification that opened the app this time, if one did; read once by <see cref="TakeOpenedIntentData"/>.</summary>
    public string? OpenedIntentData { get; set; }

    /// <summary>The opening intent, answered once: the next return without a notification has none.</summary>
    public string? TakeOpenedIntentData()
    {
        var intent = OpenedIntentData;
        OpenedIntentData = null;
        return intent;
    }

    public PermissionRequest RequestPermission()
    {
        var request = new PermissionRequest();
        var granted = _settings.PermissionGranted;
        _scheduler.After(_settings.PermissionLatencySec,
            () => request.Status = granted ? PermissionStatus.Allowed : PermissionStatus.Denied);
        return request;
    }

    public IReadOnlyList<NotificationChannel> GetNotificationChannels() => Read().Channels;

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        var state = Read();
        state.Channels.RemoveAll(c => c.Id == channel.Id);
        state.Channels.Add(channel);
        Write(state);
    }

    /// <summary>Adds the notification to the schedule and answers its id; -1 when the channel is not registered.</summary>
    public int SendNotification(ScheduledNotification notification, string channelId)
    {
        var state = Read();
        if (state.Channels.All(c => c.Id != channelId))
        {
            _report?.Invoke("notification for an unregistered channel dropped");
            return -1;
        }
        notification.Id = state.NextId++;
        notification.ChannelId = channelId;
        state.Scheduled.Add(notification);
        Write(state);
        return notification.Id;
    }

    public IReadOnlyList<ScheduledNotification> GetScheduled() => Read().Scheduled;

    /// <summary>
    /// The desktop's stand-in for a tap on a notification in the tray: at a start or a return, the
    /// latest notification whose time (or a repeat of it) has passed is the one that brought the
    /// player back. It becomes <see cref="OpenedIntentData"/> and is answered; with nothing due the
    /// opening intent stays as it was.
    /// </summary>
    public ScheduledNotification? DeliverDue(DateTime localNow)
    {
        ScheduledNotification? latest = null;
        var latestAt = DateTime.MinValue;
        foreach (var n in Read().Scheduled)
        {
            var at = LastFiring(n, localNow);
            if (at is { } t && t > latestAt)
            {
                latest = n;
                latestAt = t;
            }
        }
        if (latest != null) OpenedIntentData = latest.IntentData;
        return latest;
    }

    private static DateTime? LastFiring(ScheduledNotification n, DateTime now)
    {
        if (n.FireTime > now) return null;
        if (n.RepeatIntervalDays is not ({ } days and > 0) || !double.IsFinite(days)) return n.FireTime;
        var periods = Math.Floor((now - n.FireTime).TotalDays / days);
        return n.FireTime.AddDays(periods * days);
    }

    public void CancelAllNotifications()
    {
        var state = Read();
        if (state.Scheduled.Count == 0) return;
        state.Scheduled.Clear();
        Write(state);
    }

    private sealed class State
    {
        public int NextId { get; set; } = 1;
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<ScheduledNotification> Scheduled { get; set; } = new();
    }

    private State Read()
    {
        var path = Path.Combine(_folder, ScheduleFileName);
        try
        {
            if (!File.Exists(path)) return new State();
            return JsonSerializer.Deserialize<State>(File.ReadAllText(path), SdkSettingsFile.Json) ?? new State();
        }
        catch (JsonException e)
        {
            AtomicFile.TryMoveAside(path);
            _report?.Invoke($"{ScheduleFileName} was damaged ({e.Message}) and moved aside");
            return new State();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report?.Invoke($"{ScheduleFileName} could not be read: {e.Message}");
            return new State();
        }
    }

    private void Write(State state)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteAllText(Path.Combine(_folder, ScheduleFileName), JsonSerializer.Serialize(state, SdkSettingsFile.Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report?.Invoke($"{ScheduleFileName} could not be written: {e.Message}");
        }
    }
}
