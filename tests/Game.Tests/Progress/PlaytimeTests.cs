/// <summary>
/// Checks that playing time is counted in whole minutes, that time in the background is left out,
/// and that milestones are reported as events. The tests move the host's clock by hand and then
/// call UpdatePlaytime, which turns the time since the last count into minutes.
/// </summary>
public sealed class PlaytimeIsCountedInWholeMinutesWithoutLossTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ThePartMinuteRemainderCarriesToTheNextCount()
    {
        var progress = _world.NewProgress();
        // 90 seconds count as one minute with 30 seconds left over. The next 30 seconds complete
        // the second minute, which would be lost if the remainder were dropped.
        _world.Host.Advance(TimeSpan.FromSeconds(90));
        progress.UpdatePlaytime();
        Assert.Equal(1, progress.PlaytimeSavedMin);

        _world.Host.Advance(TimeSpan.FromSeconds(30));
        progress.UpdatePlaytime();
        Assert.Equal(2, progress.PlaytimeSavedMin);
    }

    [Fact]
    public void PlayBeforeATripToTheBackgroundCountsAndTheTripDoesNot()
    {
        var progress = _world.NewProgress();
        _world.Host.Advance(TimeSpan.FromSeconds(40));
        AnalyticService.OnHideApp();
        _world.Host.Advance(TimeSpan.FromMinutes(30));
        // The session start is moved to the moment of return, before play resumes. The 40 seconds
        // from before must be kept elsewhere: 40 + 30 = 70 seconds make one minute, while 30 alone
        // would make none.
        progress.StartSessionTime = _world.Host.UtcNow;
        AnalyticService.OnResumeApp();
        _world.Host.Advance(TimeSpan.FromSeconds(30));

        progress.UpdatePlaytime();

        Assert.Equal(1, progress.PlaytimeSavedMin);
        Assert.Equal(70, AnalyticService.GetSessionTime());
    }

    /// <summary>
    /// The totals in the last row are 50, 700 and 1300 minutes. The step to 700 passes both 60 and
    /// 600 but sends only playtime_600, and playtime_60 is not sent later.
    /// </summary>
    [Theory]
    [InlineData(new[] { 59 }, new string[0])]
    [InlineData(new[] { 61 }, new[] { "playtime_60" })]
    [InlineData(new[] { 50, 650 }, new[] { "playtime_600" })]
    [InlineData(new[] { 50, 650, 600 }, new[] { "playtime_600", "playtime_1200" })]
    public void OneMilestonePerCountAndSkippedOnesStaySkipped(int[] minutesPerCall, string[] sent)
    {
        var progress = _world.NewProgress();
        foreach (var minutes in minutesPerCall)
        {
            _world.Host.Advance(TimeSpan.FromMinutes(minutes));
            progress.UpdatePlaytime();
        }
        Assert.Equal(sent, _world.Events().Select(e => e.Name).Where(n => n.StartsWith("playtime_")));
    }
}
