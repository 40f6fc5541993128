/*
 * Checks the dialogs that open over a running level: the hint dialog, the pause, the game-back
 * dialog and the forced hint break. Each test sets its config through HintWorld, opens a dialog
 * with a command, and then reads screen entities, piece locks, progress counters and logged
 * events. Ads run on the simulated network, where Watch either plays the ad to its end or closes
 * it at once, and much of what is checked depends on whether an effect comes before or after that
 * answer. Locks and delays are timed by running frames to just before and just after their limit.
 */
using PicturePuzzle.Game.Tests.AppFrame;

namespace PicturePuzzle.Game.Tests.Hints;

public sealed class HintDialogOffersBothAds
{
    /// <summary>
    /// The last value is the balance expected afterwards: 4 for a full video, 2 for the
    /// interstitial, and 0 for a video closed early.
    /// </summary>
    [Theory]
    [InlineData(EGameCommand.RewardHintDialog, true, 4)]
    [InlineData(EGameCommand.InterHintDialog, true, 2)]
    [InlineData(EGameCommand.RewardHintDialog, false, 0)]
    public void EachButtonClosesTheDialogAndAnAdWatchedToTheEndGrantsItsHints(EGameCommand button, bool toTheEnd, int granted)
    {
        using var w = new HintWorld(config: c =>
        {
            c.hintConfig.hintsForRewarded = 4;
            c.hintConfig.hintsForInterstitial = 2;
        });
        w.Progress.HintsCount = 0;
        w.Tap(EGameCommand.HintButton);
        // The screen entity can be there before its view is built, so the wait is for the
        // instance, which the next line reads.
        w.L.RunUntil(() => w.Screen(EScreenState.HintDialogScreen) is { hasInstance: true }, 3, "the hint dialog");
        var view = w.Screen(EScreenState.HintDialogScreen)!.instance.value.GetComponent<HintDialogView>()!;
        Assert.Equal("Get +4", view._hintsForRewardButtonText!.Text);
        Assert.Equal("Get +2", view._hintsForInterButtonText!.Text);
        // Opening the dialog locks the deck for about a second only. The pieces are free again at
        // 1.1 s although the dialog is still open.
        Assert.All(w.L.DeckPieces, d => Assert.True(d.isLocked));
        w.Frame.Run(1.1f);
        Assert.All(w.L.DeckPieces, d => Assert.False(d.isLocked));

        w.Tap(button, EScreenState.HintDialogScreen);
        // The closing screen may still be playing its way out, which IsClosed accepts as closed.
        w.Frame.Step();
        Assert.True(w.IsClosed(EScreenState.HintDialogScreen));
        Assert.NotNull(w.Ads.Sdk!.Showing);
        // No button takes a tap while the ad covers the screen.
        w.Tap(EGameCommand.RewardHintDialog, EScreenState.HintDialogScreen);
        w.Watch(toTheEnd);
        Assert.Equal(granted, w.Progress.HintsCount);
        // A count of one also shows that the tap made under the ad was not logged.
        Assert.Equal(1, w.Count("click_hintdialog"));
    }
}

public sealed class PauseDialogHoldsPlay
{
    /// <summary>
    /// The flag tells whether the pause may open over the given dialog. None stands for a level
    /// with nothing over it.
    /// </summary>
    [Theory]
    [InlineData(EScreenState.HintDialogScreen, false)]
    [InlineData(EScreenState.GameBackDialogScreen, false)]
    [InlineData(EScreenState.ForceHintDialogScreen, false)]
    [InlineData(EScreenState.CommonDialog, true)]
    [InlineData(EScreenState.None, true)]
    public void APauseRequestIsRefusedOnlyOverTheHintGameBackAndForceHintDialogs(EScreenState over, bool opens)
    {
        using var w = new HintWorld();
        w.Frame.Engine.Code.Register(ScreenService.TemplatePath(EScreenState.PauseScreen), InLevelDialogTemplates.BuildPause);
        if (over != EScreenState.None) ScreenService.OpenModalScreen(over);
        w.Frame.Step();
        w.Tap(EGameCommand.OpenPause);
        Assert.Equal(opens, w.Screen(EScreenState.PauseScreen) != null);
        // The paused state must follow the screen: a refused request may not leave the level
        // paused with no dialog to resume it from.
        Assert.Equal(opens, LevelController.I!.IsPaused);
        if (!opens) return;
        w.Tap(EGameCommand.OpenPause);
        // A second request while the pause is open must not add another pause screen.
        Assert.Single(w.Game.GetGroup(GameMatcher.Screen).GetEntities(), s => s.screen.screen == EScreenState.PauseScreen);
    }

    [Fact]
    public void APauseRequestAfterThePictureIsCompleteIsRefused()
    {
        using var w = new HintWorld();
        // The flag is set by hand while the pieces are still unplaced, so only this flag can cause
        // the refusal.
        w.L.Level.isLevelCompleted = true;
        w.Tap(EGameCommand.OpenPause);
        Assert.Null(w.Screen(EScreenState.PauseScreen));
    }

    [Fact]
    public void ContinueComesInAfterItsDelayAndWithoutTheInterstitialClosesAtOnce()
    {
        using var w = new HintWorld(config: c =>
        {
            // With the pause interstitial off, Continue has no ad to wait for and can close the
            // dialog directly.
            c.hintConfig.pauseInterEnable = false;
            c.hintConfig.pauseContinueDelaySec = 1;
        });
        w.Frame.Engine.Code.Register(ScreenService.TemplatePath(EScreenState.PauseScreen), InLevelDialogTemplates.BuildPause);
        w.Tap(EGameCommand.OpenPause);
        w.L.RunUntil(() => w.Screen(EScreenState.PauseScreen) is { hasInstance: true }, 3, "the pause dialog");
        var view = w.Screen(EScreenState.PauseScreen)!.instance.value.GetComponent<PauseDialogView>()!;
        Assert.Equal("Claim +2", view._hintsRewardCount!.Text);
        var group = view._continueButton!.GetComponent<CanvasGroup>()!;
        // The count starts once the dialog has its view. At 0.8 s the one-second delay still hides
        // the button, and at 2.0 s both the delay and the fade are over.
        w.Frame.Run(0.8f);
        Assert.True(group.Alpha < 0.05f);
        w.Frame.Run(1.2f);
        Assert.True(group.Alpha > 0.9f);

        w.Tap(EGameCommand.ContinuePause, EScreenState.PauseScreen);
        w.Frame.Step();
        Assert.False(LevelController.I!.IsPaused);
        Assert.True(w.IsClosed(EScreenState.PauseScreen));
        Assert.Null(w.Ads.Sdk!.Showing);
    }

    [Fact]
    public void ContinueWithAnInterstitialDueKeepsThePauseUntilTheAdAnswers()
    {
        using var w = new HintWorld();
        // Both times must have passed before the interstitial is due. They are set from the host's
        // clock, which the simulated frames drive, and not from the system clock.
        w.Progress.TimeToShowPauseInter = GameHost.Current.LocalNow.AddSeconds(-1);
        w.Progress.TimeToShowInter = GameHost.Current.LocalNow.AddSeconds(-1);
        w.Tap(EGameCommand.OpenPause);
        w.Frame.Run(1.1f);
        w.Tap(EGameCommand.ContinuePause, EScreenState.PauseScreen);
        Assert.NotNull(w.Ads.Sdk!.Showing);
        // The level stays paused under the ad. Only the ad's answer, which Watch waits for, clears
        // the pause and closes the dialog.
        Assert.True(LevelController.I!.IsPaused);
        w.Watch();
        Assert.False(LevelController.I.IsPaused);
        Assert.True(w.IsClosed(EScreenState.PauseScreen));
    }

    [Fact]
    public void ClaimClosesAndClearsThePauseAtOnceTheVideoGrantsLater()
    {
        using var w = new HintWorld();
        w.Progress.HintsCount = 0;
        w.Tap(EGameCommand.OpenPause);
        w.Frame.Run(1.1f);
        w.Tap(EGameCommand.PauseAddHints, EScreenState.PauseScreen);
        // Unlike Continue with an interstitial, Claim resumes the level before the video has
        // answered. The hints come only after the video has been watched.
        Assert.False(LevelController.I!.IsPaused);
        w.Frame.Step();
        Assert.True(w.IsClosed(EScreenState.PauseScreen));
        Assert.Equal(0, w.Progress.HintsCount);
        w.Watch();
        Assert.Equal(2, w.Progress.HintsCount);
    }

    [Fact]
    public void ComingBackFromTheBackgroundAfterTheDelayAsksForThePauseOnce()
    {
        using var w = new HintWorld(config: c => c.hintConfig.pauseDelayAfterHideSec = 60);
        var view = w.Screen(EScreenState.GameScreen)!.instance.value;
        // Minimizes the window and steps one frame so the game notices, then moves the clock
        // without running frames, as if the game were asleep. The three frames after the window
        // returns give the pause request time to act.
        void Away(double seconds)
        {
            w.Frame.Engine.Window.IsMinimized = true;
            w.Frame.Step();
            w.Frame.Host.Advance(TimeSpan.FromSeconds(seconds));
            w.Frame.Engine.Window.IsMinimized = false;
            w.Frame.Steps(3);
        }
        // The limit is 60 s, so 30 s away must pass without a pause and 61 s must bring one.
        Away(30);
        Assert.Null(w.Screen(EScreenState.PauseScreen));
        Away(61);
        string log;
        // The log list is locked while it is read. Its last lines about the pause become the
        // failure message.
        lock (w.L.Lines) log = string.Join("\n", w.L.Lines.Where(l => l.Contains("Pause")).TakeLast(8));
        Assert.True(w.Screen(EScreenState.PauseScreen) != null, log);
        Assert.NotNull(view);
    }
}

public sealed class GameBackDialogExitsPlaysOnOrSkips
{
    /// <summary>
    /// Starts a level in which the back button opens the game-back dialog, with two videos needed
    /// for a skip, and returns once the dialog's view exists. The caller's config runs last and can
    /// override these values, and the caller must dispose the world.
    /// </summary>
    private static HintWorld InLevelTwoMode(Action<ScriptableGameConfig>? config = null)
    {
        var w = new HintWorld(config: c =>
        {
            c.uiConfig.backScreenStartLevel = 1;
            c.uiConfig.backScreenRewardsCount = 2;
            config?.Invoke(c);
        });
        w.Tap(EGameCommand.BackButton);
        w.L.RunUntil(() => w.Screen(EScreenState.GameBackDialogScreen) is { hasInstance: true }, 3, "the game-back dialog");
        return w;
    }

    [Fact]
    public void PlayOnHidesTheDialogAndUnlocksTheLevelASecondLater()
    {
        using var w = InLevelTwoMode();
        Assert.Equal(1, w.Count("click_gamescreen_back"));
        Assert.All(w.L.DeckPieces, d => Assert.True(d.isLocked));
        w.Tap(EGameCommand.CloseBackDialog, EScreenState.GameBackDialogScreen);
        Assert.True(w.IsClosed(EScreenState.GameBackDialogScreen));
        // The unlock is due one second after closing: the pieces are still locked at 0.9 s and
        // free at 1.1 s.
        w.Frame.Run(0.9f);
        Assert.All(w.L.DeckPieces, d => Assert.True(d.isLocked));
        w.Frame.Run(0.2f);
        Assert.All(w.L.DeckPieces, d => Assert.False(d.isLocked));
    }

    [Fact]
    public void ThePlayOnUnlockOfALevelThatWentIsDropped()
    {
        using var w = InLevelTwoMode();
        w.Tap(EGameCommand.CloseBackDialog, EScreenState.GameBackDialogScreen);
        var level = LevelController.I!;
        // The level is unloaded while the unlock is still waiting. Running 1.2 s goes past its due
        // time, so it must neither throw nor remain listed under its name.
        level.UnloadLevel();
        w.Frame.Run(1.2f);
        Assert.DoesNotContain("UnlockEntities_close_back_dialog_command", w.Frame.DebugStates());
    }

    [Fact]
    public void ExitEndsTheLevelAsExitedAndLeavesForTheGallery()
    {
        using var w = InLevelTwoMode();
        w.Tap(EGameCommand.BackDialogExitButton, EScreenState.GameBackDialogScreen);
        // Single also fails when the event was logged twice, so the level must end exactly once.
        var finish = w.Frame.Events().Single(e => e.Name == "finish_level");
        Assert.Equal("Exited", finish.Params.GetProperty("result").GetString());
        w.L.RunUntil(() => C.Services.ScreenService.GetScreenEnt(EScreenState.MenuScreen) != null, 10, "the gallery");
    }

    [Fact]
    public void TwoVideosSkipTheLevelAndAFailedOneUnlocksTheButtons()
    {
        using var w = InLevelTwoMode();
        var view = w.Screen(EScreenState.GameBackDialogScreen)!.instance.value.GetComponent<OpenGameBackDialogView>()!;
        Assert.Equal("Skip level 0/2", view._skipButtonText!.Text);

        w.Tap(EGameCommand.BackDialogSkipButton, EScreenState.GameBackDialogScreen);
        // The first full video only moves the count from 0/2 to 1/2. The level is not skipped yet.
        w.Watch();
        Assert.Equal("Skip level 1/2", view._skipButtonText.Text);
        Assert.False(w.Game.level.desc.IsSkipped);

        // The last video locks the dialog; closing it early unlocks it again.
        w.L.RunUntil(() => w.Ads.IsRewardedVideoReady(), 3, "a new video");
        w.Tap(EGameCommand.BackDialogSkipButton, EScreenState.GameBackDialogScreen);
        var buttons = w.Game.GetEntitiesWithContainsIn(GameBackCommands.containIn).ToList();
        // Assert.All passes on an empty list, so the lock checks would prove nothing without this
        // one. The list is kept to check the same buttons again after the ad.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(b.isLocked));
        w.Watch(toTheEnd: false);
        Assert.All(buttons, b => Assert.False(b.isLocked));
        // The video that was closed early must not count, so one more full video is still needed.
        Assert.Equal(1, w.Progress.SkipRewardsCount);

        w.L.RunUntil(() => w.Ads.IsRewardedVideoReady(), 3, "a new video");
        w.Tap(EGameCommand.BackDialogSkipButton, EScreenState.GameBackDialogScreen);
        // This is the second video watched to its end, which reaches the configured two and ends
        // the level as skipped.
        w.Watch();
        Assert.True(w.Game.level.desc.IsSkipped);
        var finish = w.Frame.Events().Single(e => e.Name == "finish_level");
        Assert.Equal("Skipped", finish.Params.GetProperty("result").GetString());
        w.L.RunUntil(() => C.Services.ScreenService.GetScreenEnt(EScreenState.MenuScreen) != null, 10, "the gallery");
    }

    [Fact]
    public void WithNoVideoTheSkipShowsTheNoAdDialog()
    {
        using var w = InLevelTwoMode(c => { });
        // A fill rate of 0 stops new videos but not one that is already loaded. The loop shows and
        // closes those until none is ready, with no callback, so they don't count towards the
        // skip.
        w.Ads.Sdk!.Settings.Rewarded.FillRate = 0;
        while (w.Ads.IsRewardedVideoReady())
        {
            w.Ads.TryShowRewardedVideo(null, EAdPlacements.None);
            w.Watch(toTheEnd: false);
        }
        w.Tap(EGameCommand.BackDialogSkipButton, EScreenState.GameBackDialogScreen);
        w.Frame.Step();
        Assert.NotNull(w.Screen(EScreenState.CommonDialog));
        Assert.Equal(0, w.Progress.SkipRewardsCount);
    }
}

public sealed class ForcedBreakCountsADay
{
    [Fact]
    public void ASuccessfulForcedInterstitialCountsHoldsTheLevelASecondAndTheCountSurvivesARestart()
    {
        // Kept outside the using block because the second run needs the folder after the first
        // world has gone.
        var root = "";
        using (var w = new HintWorld(config: c => c.hintConfig.hintForceDialogCountADay = 1))
        {
            w.Tap(EGameCommand.OpenForceHintDialog);
            // The tap alone counts nothing. The day's number goes up only when the ad has
            // answered.
            Assert.Equal(0, w.Progress.ShowedForceAdDialogCountADay);
            w.Watch();
            Assert.Equal(1, w.Progress.ShowedForceAdDialogCountADay);
            Assert.All(w.L.DeckPieces, d => Assert.True(d.isLocked));
            w.Frame.Run(1.1f);
            Assert.All(w.L.DeckPieces, d => Assert.False(d.isLocked));

            // With the daily number reached the interstitial still shows, but counts and holds nothing.
            w.L.RunUntil(() => w.Ads.IsInterstitialReady(), 3, "a new interstitial");
            w.Tap(EGameCommand.OpenForceHintDialog);
            Assert.NotNull(w.Ads.Sdk!.Showing);
            w.Watch();
            Assert.Equal(1, w.Progress.ShowedForceAdDialogCountADay);
            Assert.All(w.L.DeckPieces, d => Assert.False(d.isLocked));
            // Disposing the world would otherwise take the save with it, so the folder is kept for
            // the restart and deleted by hand at the end of the test.
            w.Frame.KeepFolder = true;
            root = w.Frame.Root;
        }
        // Starting up again on the same root loads the saved progress, so the count must come from
        // the file and not from memory.
        using var again = new FrameWorld(root: root);
        again.StartUp();
        Assert.Equal(1, C.Services.ProgressService.ShowedForceAdDialogCountADay);
        Directory.Delete(root, true);
    }

    [Fact]
    public void ARefusedForcedInterstitialNeitherCountsNorLocks()
    {
        // The daily limit of 3 is far from reached, so only the missing ad can explain a count of
        // zero.
        using var w = new HintWorld(ads: s => s.Interstitial.FillRate = 0, config: c => c.hintConfig.hintForceDialogCountADay = 3);
        w.Tap(EGameCommand.OpenForceHintDialog);
        w.Frame.Steps(3);
        Assert.Equal(0, w.Progress.ShowedForceAdDialogCountADay);
        Assert.All(w.L.DeckPieces, d => Assert.False(d.isLocked));
    }

    [Fact]
    public void TheForceHintDialogAcceptsByItselfAndGrantsOneHint()
    {
        // The dialog accepts after 2 s. At 1.5 s the balance is still 1, and at 3.0 s it is 2
        // without any tap.
        using var w = new HintWorld(config: c => c.hintConfig.hintForceAutoCloseSec = 2);
        w.Progress.HintsCount = 1;
        ScreenService.OpenModalScreen(EScreenState.ForceHintDialogScreen);
        w.Frame.Run(1.5f);
        Assert.Equal(1, w.Progress.HintsCount);
        w.Frame.Run(1.5f);
        Assert.Equal(2, w.Progress.HintsCount);
        Assert.True(w.IsClosed(EScreenState.ForceHintDialogScreen));
    }
}
