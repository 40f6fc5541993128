/*
 * Drives the options screen and its debug commands in a ScreensWorld, and checks what reaches the
 * live progress, the saved data and the clipboard. The command tests share one sequence:
 * ReplaceField puts text into the setting's entity, ScreensWorld.Run executes the apply command,
 * then the results are read back. The copy tests tap the views and move the host clock by hand, so
 * the tap window does not depend on how fast the test runs.
 */
namespace PicturePuzzle.Game.Tests.Screens;

public sealed class OptionsScreenTests
{
    private static OptionsScreenView Open(ScreensWorld w) => w.Open<OptionsScreenView>(new OpenOptionsScreenCommand());

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 15)]
    public void DeveloperModeAddsOneScrollingRowPerDebugSetting(bool devMode, int rows)
    {
        using var w = new ScreensWorld(devMode);
        var view = Open(w);
        Assert.Equal(rows, view.Rows.Count);
        Assert.Equal(devMode, view._scrollRect!.Vertical);
        Assert.False(view._scrollRect.Horizontal);
        // There are no rows outside developer mode, so the Single lookups below would throw.
        if (!devMode) return;
        // A switch row shows its switch; an input row its field and apply button bound to the row's command.
        var hand = view.Rows.Single(r => r._debugText!.Text == "Hand Animation");
        Assert.True(hand._toggleGroup!.ActiveSelf);
        Assert.False(hand._buttonGroup!.ActiveSelf);
        var hints = view.Rows.Single(r => r._debugText!.Text == "Hints Count");
        Assert.True(hints._fieldViewObject!.ActiveSelf);
        Assert.Equal(EGameCommand.ApplyHintCount, hints._buttonView!.GameCommand);
        Assert.Equal("test_hint_cnt_setting_apply", hints._buttonView.Uid);
        var debugger = view.Rows.Single(r => r._debugText!.Text == "Mediation Debugger");
        Assert.False(debugger._fieldViewObject!.ActiveSelf);
        Assert.False(MenuController.GetEntities().Any(e => e.isLocked), "the gallery stayed locked");
    }

    [Fact]
    public void SwitchesChangedOnTheScreenSurviveARestart()
    {
        string root;
        using (var first = new ScreensWorld(realStoredSettings: true))
        {
            root = first.Frame.Root;
            // Must be set before the first world is disposed, because the second world reads its
            // settings from the same root.
            first.Frame.KeepFolder = true;
            var view = Open(first);
            var toggles = new List<ToggleView>();
            view.GameObject.GetComponentsInChildren(toggles);
            // Each toggle is flipped once, so the two settings checked below must have started
            // switched on.
            foreach (var toggle in toggles) toggle.OnPointerUp(new PointerEvent());
            first.Frame.Steps(3);
            Assert.False(first.Progress.Entities.SoundsOnEn.toggle.value);
            Assert.False(first.Progress.Entities.AutostickingEnt.toggle.value);
            // The second world shares only the folder with the first, so the settings have to be
            // on disk before this block ends.
            first.Frame.Engine.Loop.Settings.Save();
        }
        using var second = new ScreensWorld(root: root, realStoredSettings: true);
        Assert.False(second.Progress.Entities.SoundsOnEn.toggle.value);
        Assert.False(second.Progress.Entities.AutostickingEnt.toggle.value);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("-3", 0)]
    [InlineData("abc", null)]
    public void HintsCountSetsTheBalanceNeverBelowZeroAndSaves(string field, int? expected)
    {
        using var w = new ScreensWorld(true);
        var before = w.Progress.HintsCount;
        w.Progress.Entities.TestHintCountEnt.ReplaceField(field, false);
        ScreensWorld.Run(new ApplyHintCountCommand(), EScreenState.OptionsScreen);
        // A null expectation falls back to the earlier balance, so "abc" must change nothing,
        // while -3 is stored as 0.
        Assert.Equal(expected ?? before, w.Progress.HintsCount);
        Assert.Equal(expected ?? before, w.Saved("hint_cnt"));
    }

    [Fact]
    public void LastDayAndStreakDaysWriteTheStreakAndSave()
    {
        using var w = new ScreensWorld(true);
        w.Progress.Entities.TestLastDayEnt.ReplaceField("-1", false);
        ScreensWorld.Run(new ApplyLastDayCommand(), EScreenState.OptionsScreen);
        // The field is an offset in days from today, so -1 saves yesterday in its int form.
        Assert.Equal(w.Frame.Host.LocalNow.AddDays(-1).ToInt(), w.Saved("str_d_d"));

        w.Progress.Entities.TestStreakEnt.ReplaceField("abc", false);
        ScreensWorld.Run(new ApplyStreakDaysCommand(), EScreenState.OptionsScreen);
        // Text that is no number resets the streak to 0, unlike the last-day field, where it
        // changes nothing.
        Assert.Equal(0, w.Progress.DaysStreak);
        w.Progress.Entities.TestStreakEnt.ReplaceField("5", false);
        ScreensWorld.Run(new ApplyStreakDaysCommand(), EScreenState.OptionsScreen);
        Assert.Equal(5, w.Saved("str_d"));
        // The live streak stands one below the number entered: 5 is saved and 4 is shown here.
        Assert.Equal(4, C.Game.streak.days);
    }

    /// <summary>
    /// The two int limits parse as numbers but leave the calendar when added to today. So do the
    /// smaller offsets: 3,000,000 days is about 8,200 years, past the year 9999, and -800,000 days
    /// is about 2,190 years, before the year 1.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("2147483647")]
    [InlineData("-2147483648")]
    [InlineData("3000000")]
    [InlineData("-800000")]
    public void ALastDayThatIsNoNumberOrLeavesTheCalendarSetsAndSavesNothing(string field)
    {
        using var w = new ScreensWorld(true);
        // A valid offset first gives a known date and a save file to compare with.
        w.Progress.Entities.TestLastDayEnt.ReplaceField("-1", false);
        ScreensWorld.Run(new ApplyLastDayCommand(), EScreenState.OptionsScreen);
        var file = Path.Combine(w.Frame.Folder, ProgressService.SaveFileName);
        var saved = File.ReadAllText(file);
        var before = w.Progress.DaysStreakLastDate;

        w.Progress.Entities.TestLastDayEnt.ReplaceField(field, false);
        ScreensWorld.Run(new ApplyLastDayCommand(), EScreenState.OptionsScreen);

        Assert.Equal(before, w.Progress.DaysStreakLastDate);
        // Comparing the whole text also catches a change to any other saved value.
        Assert.Equal(saved, File.ReadAllText(file));
    }

    [Fact]
    public void ThePlayerIdLineShowsTheAnalyticsNumericUserIdAndCopiesItWithTheVersion()
    {
        using var w = new ScreensWorld();
        var view = Open(w);
        w.Frame.Step();
        // The analytics SDK's own id, kept in its file, reported at start-up.
        var id = long.Parse(File.ReadAllText(Path.Combine(w.Frame.Folder, PicturePuzzle.Sdks.AnalyticsSdk.UserIdFileName)));
        Assert.True(id > 0);
        Assert.Equal(id, AnalyticService.DevtodevId);
        // One press is enough for this view, unlike the tap-counting views tested below.
        view.GameObject.GetComponentInChildren<CopyIdView>()!.OnPointerDown(new PointerEvent());
        Assert.Equal("Player ID: " + id + " App v." + w.Frame.Host.AppVersion, w.Frame.Engine.Loop.Clipboard.Text);
    }
}

/// <summary>
/// Covers the views that copy only after five taps, both the timing of those taps and what reaches
/// the log.
/// </summary>
public sealed class CopyTapsTests
{
    /// <summary>
    /// The clock also moves after the last tap. Five taps with a gap of 0.5 seconds put the fifth
    /// tap 2 seconds after the first and leave the clock at 2.5.
    /// </summary>
    private static void Taps(ScreensWorld w, TapsToCopyView view, int count, TimeSpan gap)
    {
        for (var i = 0; i < count; i++)
        {
            view.OnPointerDown(new PointerEvent());
            w.Frame.Host.Advance(gap);
        }
    }

    [Fact]
    public void FiveTapsWithinTheWindowCopyTheDeviceIdAndALateTapOnlyClosesTheWindow()
    {
        using var w = new ScreensWorld();
        var view = w.Open<OptionsScreenView>(new OpenOptionsScreenCommand()).GameObject.GetComponentInChildren<CopyDeviceIdView>()!;
        var clipboard = w.Frame.Engine.Loop.Clipboard;

        Taps(w, view, 4, TimeSpan.FromSeconds(0.5));
        // The clock stood at 2 seconds after four taps and now stands at 7, so the next tap comes
        // too late. It must set the count to 0, neither copying nor counting as the first tap of a
        // new run.
        w.Frame.Host.Advance(TimeSpan.FromSeconds(5));
        Taps(w, view, 1, TimeSpan.Zero);
        Assert.Equal(0, view.clickCount);
        Assert.Null(clipboard.Text);

        Taps(w, view, 5, TimeSpan.FromSeconds(0.5));
        Assert.Equal(w.Frame.Host.DeviceId, clipboard.Text);
        Assert.Equal(0, view.clickCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTokenCopiesInEveryModeAndIsNeverLogged(bool devMode)
    {
        using var w = new ScreensWorld(devMode);
        const string token = "installation-token-1234";
        // The token is written straight into the private field, so no service has to supply one.
        // The field is found by name, so renaming it makes this line throw.
        typeof(RemoteConfigService).GetField("_firebaseTokenId", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(C.Services.RemoteConfigService, token);
        var lines = new List<string>();
        var sink = Log.Sink;
        // Debug lines have to be recorded too, or a token written at that level would go
        // unnoticed.
        Log.MinimumLevel = LogLevel.Debug;
        // Lines are recorded and still passed to the earlier sink. The sink is static, so the
        // finally block puts it back even when a tap throws.
        Log.Sink = (level, line) => { lines.Add(line); sink(level, line); };
        try
        {
            var view = w.Open<OptionsScreenView>(new OpenOptionsScreenCommand()).GameObject.GetComponentInChildren<CopyFirebaseIdTokenView>()!;
            Taps(w, view, 5, TimeSpan.FromSeconds(0.2));
        }
        finally { Log.Sink = sink; }
        Assert.Equal(token, w.Frame.Engine.Loop.Clipboard.Text);
        // Proves that the sink was recording during the taps; otherwise the check below could pass
        // on an empty list.
        Assert.Contains(lines, l => l.Contains("click: 5"));
        Assert.DoesNotContain(lines.Concat(w.Frame.Host.Lines), l => l.Contains(token));
    }
}
