/*
 * Checks that local notifications are planned when the app goes to the background and cleared on
 * return, with the one that opened the app reported as "push_opened". The tests set the host's
 * clock, call the pause or return handlers of NotificationService and read the schedule back from
 * its SDK. Further tests cover the night window, the debug field, the permission request and the
 * text cleaning for the in-game toast.
 */
using PicturePuzzle.Sdks;

public sealed class NotificationsPlannedOnBackgroundCancelledOnReturn : IDisposable
{
    private readonly ServicesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The planned times keep the local time of day, so the moment is built as local time and
    /// converted for the host's UTC clock. The clock must be set before the pause, which plans from
    /// it.
    /// </summary>
    private void GoToBackgroundAt(int hour, int minute)
    {
        var local = new DateTime(2026, 3, 14, hour, minute, 0, DateTimeKind.Local);
        _w.Host.UtcNow = local.ToUniversalTime();
        NotificationService.I.OnApplicationPause(true);
    }

    private IReadOnlyList<ScheduledNotification> Scheduled => NotificationService.I.Sdk.GetScheduled();

    [Fact]
    public void GoingAwayAtHalfPastElevenPlansFiveAtTheSameTimeOfDay()
    {
        GoToBackgroundAt(23, 30);

        var start = new DateTime(2026, 3, 14, 23, 30, 0);
        // The five fall 1, 3, 7, 14 and 30 days after leaving, all at 23:30, and only the last
        // repeats, every 30 days.
        Assert.Equal(new[] { 1, 3, 7, 14, 30 }.Select(d => start.AddDays(d)), Scheduled.Select(n => n.FireTime));
        Assert.Equal(new[] { "notification_1", "notification_2", "notification_3", "notification_4", "notification_5" }, Scheduled.Select(n => n.IntentData));
        Assert.Equal(new double?[] { null, null, null, null, 30 }, Scheduled.Select(n => n.RepeatIntervalDays));
        Assert.Equal("🌷\"This game helps me find inner peace (Nora K.)\"", Scheduled[1].Title);
        Assert.Single(NotificationService.I.Sdk.GetNotificationChannels());
    }

    /// <summary>
    /// Leaving at 2:00 or 9:00 puts the first one, due a day later, inside the night window, so it
    /// moves to two days. At 10:00 it is outside and stays at one day.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(9, 0, 2)]
    [InlineData(10, 0, 1)]
    public void AFireTimeInTheNightWindowMovesOnADay(int hour, int minute, int daysForTheFirst)
    {
        GoToBackgroundAt(hour, minute);
        Assert.Equal(new DateTime(2026, 3, 14, hour, minute, 0).AddDays(daysForTheFirst), Scheduled[0].FireTime);
    }

    [Fact]
    public void ReturningCancelsAllAndReportsTheOpeningNotification()
    {
        GoToBackgroundAt(12, 0);
        // The SDK holds the data of the notification that opened the app; it must be set before
        // the return, which reads and reports it.
        NotificationService.I.Sdk.OpenedIntentData = "notification_3";
        NotificationService.I.OnApplicationPause(false);

        Assert.Empty(Scheduled);
        Assert.Equal("notification_3", _w.Events("push_opened").Single().Params.GetProperty("intentData").GetString());
    }

    /// <summary>
    /// The field is a zero-based index, so "2" picks notification_3. An index out of range or a
    /// text that is no number plans nothing at all, and the usual five do not come back.
    /// </summary>
    [Theory]
    [InlineData("2", new[] { "notification_3" })]
    [InlineData("7", new string[0])]
    [InlineData("x", new string[0])]
    public void TheDebugFieldReplacesTheSetWithOneTestNotification(string field, string[] expected)
    {
        var progress = _w.World.NewProgress(_w.Config);
        progress.Entities.TestSendNotificationEnt.ReplaceField(field, false);
        GoToBackgroundAt(12, 0);

        Assert.Equal(expected, Scheduled.Select(n => n.IntentData));
        // The test notification is due one minute after leaving, compared with a tolerance of one
        // second.
        if (expected.Length == 1) Assert.Equal(new DateTime(2026, 3, 14, 12, 1, 0), Scheduled[0].FireTime, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void ThePermissionRequestStaysPendingUntilItsLatencyHasPassed()
    {
        NotificationService.I.RequestPermission();
        Assert.True(NotificationService.I.IsPermissionPending);
        // The simulated answer arrives within 0.3 s; until then the request must read as pending.
        _w.Host.Step(0.3);
        Assert.False(NotificationService.I.IsPermissionPending);
        Assert.Equal(PermissionStatus.Allowed, NotificationService.I.Permission);
    }
}

public sealed class DueNotificationsShowAtTheNextStartOrReturn : IDisposable
{
    private readonly ServicesWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static DateTime Local(int day, int hour) => new(2026, 3, day, hour, 0, 0, DateTimeKind.Local);

    [Theory]
    // Away one and a half days at noon: notification 1 (one day) is due, the rest not.
    [InlineData(15, 12, "notification_1")]
    [InlineData(14, 18, null)]
    // Fifteen days on the fourth (fourteen days); thirty-nine days on the fifth (thirty, repeating).
    [InlineData(29, 12, "notification_4")]
    [InlineData(53, 12, "notification_5")]
    public void TheLatestDueOneOpensTheAppOnceAndTheScheduleIsCleared(int day, int hour, string? opened)
    {
        var start = Local(14, 12);
        _w.Host.UtcNow = start.ToUniversalTime();
        NotificationService.I.OnApplicationPause(true);
        // The day is counted from the 14th and may run past the month's end: 53 means 39 days
        // later. The extra 30 minutes put the clock clearly past a fire time at noon.
        _w.Host.UtcNow = start.AddDays(day - 14).AddHours(hour - 12).AddMinutes(30).ToUniversalTime();

        // Several may be due at once: after 15 days the ones for days 1, 3, 7 and 14 have passed,
        // and only the latest is delivered. Delivery comes before OnReturn, which reports it and
        // empties the schedule.
        var due = NotificationService.I.Sdk.DeliverDue(_w.Host.LocalNow);
        Assert.Equal(opened, due?.IntentData);
        NotificationService.I.OnReturn();

        Assert.Empty(NotificationService.I.Sdk.GetScheduled());
        var events = _w.Events("push_opened").Select(e => e.Params.GetProperty("intentData").GetString()).ToArray();
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, events);
        // A second return with nothing due reports nothing more.
        NotificationService.I.OnReturn();
        Assert.Equal(events.Length, _w.Events("push_opened").Count);
    }

    /// <summary>
    /// Emoji are removed, including joined ones and their variation marks, curly apostrophes become
    /// straight ones, and spaces left at the ends are trimmed, as before "Play now!".
    /// </summary>
    [Theory]
    [InlineData("😊It’s time to relax and complete a picture🎨", "It's time to relax and complete a picture")]
    [InlineData("🌷\"This game helps me find inner peace (Nora K.)\"", "\"This game helps me find inner peace (Nora K.)\"")]
    [InlineData("🧘♀️❤️ Play now!⚡", "Play now!")]
    [InlineData("💦💦Hey, you haven’t played in a while🤗", "Hey, you haven't played in a while")]
    public void TheToastShowsWhatTheFontCanDraw(string text, string shown) => Assert.Equal(shown, NotificationToastView.Displayable(text));
}
