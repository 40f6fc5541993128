/*
 * Plays challenge runs from start to outcome in a `ChallengeWorld` and checks the countdown,
 * lives, revives, winning, the cross on a wrong drop and a failed ordering of the challenge list.
 * xUnit builds the test class anew for each case, so each case gets its own world, and `Dispose`
 * takes down its frame, content server and save folder. A test first sets rules or config, then
 * `Start` waits for the gallery and plays the current challenge. From there the test steps frames
 * and reads the outcome from the meta entity, the controller, the open screens and the logged
 * events. Times are differences of the world's own clock, `Now`, not of the machine's.
 */
namespace PicturePuzzle.Game.Tests.Challenge;

/// <summary>The countdown of a time challenge: exact seconds, held by pauses and the back dialog.</summary>
public sealed class TimeChallengeCountdown : IDisposable
{
    /// <summary>
    /// `adsFill` gives the simulated network quick settings and starts it; without that the revive
    /// test would wait in vain for a rewarded ad.
    /// </summary>
    private readonly ChallengeWorld _w = new(adsFill: true);

    /// <summary>
    /// Zero lives makes this a time run, and three seconds keeps it short. The rules have to be in
    /// place before `Start`, and a test may still replace them until then.
    /// </summary>
    public TimeChallengeCountdown() => _w.SetRules("lvl_reg_00021", 3, 0);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Returns the world's clock at the failure, so callers subtract the moment of the start or the
    /// revive. If no failure comes within 20 seconds of frames, the world fails the test and prints
    /// its last log lines.
    /// </summary>
    private double RunUntilFailed()
    {
        _w.RunUntil(() => _w.State == EChallengeStates.FailOutOfTime, 20, "the time to run out");
        return _w.Now;
    }

    [Fact]
    public void ATimeRunShowsEachSecondAndFailsAtExactlyItsLimitIntoTheKeepPlayingDialog()
    {
        _w.Start();
        var started = _w.Now;
        var shown = new List<int> { _w.Meta.challengeTime.time };
        // Only changes of the shown second are recorded. The value is read after each step and
        // before the state is checked again, so the 0 of the failing frame is still caught; the 10
        // second bound ends the loop if the failure never comes.
        while (_w.State == EChallengeStates.Started && _w.Now - started < 10)
        {
            _w.Frame.Step();
            var t = _w.Meta.challengeTime.time;
            if (t != shown[^1]) shown.Add(t);
        }

        Assert.Equal([3, 2, 1, 0], shown);
        Assert.Equal(EChallengeStates.FailOutOfTime, _w.State);
        // The failure may not come early, and may be late by at most one and a half steps of 1/60
        // s, since it can only be seen at a frame's end.
        Assert.InRange(_w.Now - started, 3 - 1e-6, 3 + 1.5 / 60);
        Assert.False(_w.Controller.IsTimerRunning);
        Assert.NotNull(_w.Screen(EScreenState.ChallengeKeepPlayingDialog));
        Assert.All(_w.Game.GetEntitiesWithContainsIn(LevelController.containIn), e => Assert.True(e.isLocked));
    }

    [Fact]
    public void APauseDelaysTheFailureByThePauseAndTheShownTimeStandsMeanwhile()
    {
        _w.Start();
        var started = _w.Now;
        _w.Frame.Run(1.2f);
        _w.Controller.IsPaused = true;
        var frozen = _w.Meta.challengeTime.time;
        _w.Frame.Run(2f);
        Assert.Equal(frozen, _w.Meta.challengeTime.time);
        _w.Controller.IsPaused = false;

        var failedAt = RunUntilFailed() - started;
        // The limit of 3 s plus the pause of 2 s gives 5 s at the earliest. The extra second of
        // room accepts a resume that begins the interrupted second again: 1.2 played, 2 paused and
        // 2 more from the shown value end at 5.2.
        Assert.InRange(failedAt, 5 - 1e-6, 5 + 1.05);
    }

    [Fact]
    public void TheBackDialogHoldsTheCountdownAndStayResumesItAtTheFrozenTime()
    {
        // The 3 s of the constructor would run out during this test, so a longer limit replaces it
        // before the start.
        _w.SetRules("lvl_reg_00021", 30, 0);
        _w.Start();
        _w.Frame.Run(2.1f);
        _w.Game.Execute(EGameCommand.OpenChallengeBackDialog, EScreenState.GameScreen);
        _w.Frame.Steps(2);
        var dialog = _w.Screen(EScreenState.CommonDialog)!;
        var frozen = _w.Meta.challengeTime.time;
        // Two whole seconds of the 30 have passed after 2.1 s, hence 28. The 5 s spent under the
        // dialog below must not lower it.
        Assert.Equal(28, frozen);
        Assert.True(_w.Controller.IsWaitForBackDialog);
        _w.Frame.Run(5f);
        Assert.Equal(frozen, _w.Meta.challengeTime.time);

        // The close button behaves like Stay.
        dialog.commonDialogData.settings.ButtonCloseCallback!.Invoke();
        Assert.False(_w.Controller.IsWaitForBackDialog);
        Assert.DoesNotContain(_w.Game.GetEntitiesWithContainsIn(LevelController.containIn), e => e.isLocked);
        // Just over one second, so exactly one more tick is due: 28 becomes 27.
        _w.Frame.Run(1.05f);
        Assert.Equal(frozen - 1, _w.Meta.challengeTime.time);
        var names = _w.Frame.Events().Select(e => e.Name).ToList();
        Assert.Contains("click_challenge_back", names);
        Assert.Contains("click_challenge_stay", names);
    }

    [Fact]
    public void ReviveForTimeRestartsTheCountdownAtTheAddedSecondsAndCountsThemAsGranted()
    {
        // The revive is made free, so no ad has to be watched, and its 2 added seconds differ from
        // the limit of 3, which tells the two apart in the checks below.
        C.Config.challengeConfig.rewardSpotOnRevive = false;
        C.Config.challengeConfig.timeToAddS = 2;
        _w.Start();
        RunUntilFailed();
        _w.Frame.Run(1.1f);
        // Even a free revive is refused while no rewarded ad is ready, as `ReviveWithoutAnAd`
        // shows, so the button may only be pressed after this wait.
        _w.RunUntil(() => ApplovinService.I.IsRewardedVideoReady(), 5, "a rewarded ad");

        _w.Game.Execute(EGameCommand.ChallengeKeepPlayingButton, EScreenState.ChallengeKeepPlayingDialog);
        _w.Frame.Steps(2);
        var revivedAt = _w.Now;
        Assert.Equal(EChallengeStates.Revived, _w.State);
        // The expected 5 is the limit of 3 plus the 2 added, and the event reports the same sum.
        // The countdown itself restarts at 2, which the second failure below confirms.
        Assert.Equal(5, _w.Game.challengeCore.addedTimeS);
        Assert.Equal(1, _w.Controller.ChallengeDesc.Revives);
        Assert.DoesNotContain(_w.Game.GetEntitiesWithContainsIn(LevelController.containIn), e => e.isLocked && e.hasView);
        var revive = _w.Frame.Events().Single(e => e.Name == "challenge_keep_playing").Params;
        Assert.Equal("Time", revive.GetProperty("target").GetString());
        Assert.Equal(5, revive.GetProperty("added_target_value").GetInt32());

        var again = RunUntilFailed() - revivedAt;
        Assert.InRange(again, 2 - 0.05, 2 + 0.05);
    }
}

/// <summary>Lives: a miss costs one, a match none, the last one opens keep-playing in its own frame; a revive brings them back.</summary>
public sealed class LivesChallengeRun : IDisposable
{
    private readonly ChallengeWorld _w = new(adsFill: true);

    /// <summary>
    /// Two lives make this a lives run. The 300 s are far longer than the test, so running out of
    /// time cannot be mistaken for running out of lives.
    /// </summary>
    public LivesChallengeRun() => _w.SetRules("lvl_reg_00021", 300, 2);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void MissesCostLivesAMatchCostsNoneAndTheLastLifeFailsInTheSameFrame()
    {
        _w.Start();
        // On a lives level the clock does not run, so both the shown time and the controller's
        // time left stay at the full 300.
        Assert.False(_w.Controller.IsTimerRunning);
        Assert.Equal(300, _w.Meta.challengeTime.time);
        Assert.Equal(300, _w.Controller.GetLevelTimeLeft());

        var board = _w.BoardPieces.First(b => !b.hasMatched && b.section.index == 0);
        _w.Match(board);
        _w.Frame.Steps(2);
        Assert.Equal(2, _w.Game.challengeCore.lives);

        // `Miss` pulls a deck piece out, steps a frame and then clears the flag. The release is
        // only seen by the next step, so each miss needs the `Step` after it before lives are
        // read.
        _w.Miss();
        _w.Frame.Step();
        Assert.Equal(1, _w.Game.challengeCore.lives);

        _w.Miss();
        _w.Frame.Step();
        Assert.Equal(0, _w.Game.challengeCore.lives);
        Assert.Equal(EChallengeStates.FailOutOfLives, _w.State);
        Assert.NotNull(_w.Screen(EScreenState.ChallengeKeepPlayingDialog));

        // A further miss after the failure must not take the count below zero.
        _w.Miss();
        _w.Frame.Step();
        Assert.Equal(0, _w.Game.challengeCore.lives);
    }

    /// <summary>
    /// Both lives are spent first, so the 3 found after the revive come from the revive alone. The
    /// last miss, from 3 to 2, shows that the run is live again.
    /// </summary>
    [Fact]
    public void ReviveForLivesAddsThemAndMissesCountAgain()
    {
        C.Config.challengeConfig.rewardSpotOnRevive = false;
        _w.Start();
        _w.Miss();
        _w.Frame.Step();
        _w.Miss();
        _w.Frame.Step();
        Assert.Equal(EChallengeStates.FailOutOfLives, _w.State);
        _w.Frame.Run(1.1f);
        _w.RunUntil(() => ApplovinService.I.IsRewardedVideoReady(), 5, "a rewarded ad");

        _w.Game.Execute(EGameCommand.ChallengeKeepPlayingButton, EScreenState.ChallengeKeepPlayingDialog);
        _w.Frame.Steps(2);
        Assert.Equal(EChallengeStates.Revived, _w.State);
        Assert.Equal(3, _w.Game.challengeCore.lives);
        Assert.Equal(3, _w.Game.challengeCore.livesAdded);
        // `Single` also checks that the revive was logged exactly once; it throws on none or on
        // two.
        var revive = _w.Frame.Events().Single(e => e.Name == "challenge_keep_playing").Params;
        Assert.Equal("Lives", revive.GetProperty("target").GetString());
        Assert.Equal(2, revive.GetProperty("target_value").GetInt32());
        var start = _w.Frame.Events().First(e => e.Name == "start_level").Params;
        Assert.Equal(("Lives", 0), (start.GetProperty("target").GetString(), start.GetProperty("target_value").GetInt32()));

        _w.Miss();
        _w.Frame.Step();
        Assert.Equal(2, _w.Game.challengeCore.lives);
    }
}

/// <summary>The simulated network has no rewarded ad ready: no revive, paid or free, only the no-ad dialog.</summary>
public sealed class ReviveWithoutAnAd : IDisposable
{
    /// <summary>
    /// Without `adsFill` the simulated network keeps its slow defaults, so no rewarded ad becomes
    /// ready within the test.
    /// </summary>
    private readonly ChallengeWorld _w = new();

    public ReviveWithoutAnAd() => _w.SetRules("lvl_reg_00021", 300, 2);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Both settings must end alike: the run stays failed, and the no-ad dialog opens while the
    /// keep-playing dialog remains, so the player can try again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReviveWithoutARewardedAdReadyOffersTheNoAdDialogAndKeepsTheFailureEvenWhenFree(bool paidByAd)
    {
        C.Config.challengeConfig.rewardSpotOnRevive = paidByAd;
        _w.Start();
        _w.Miss();
        _w.Frame.Step();
        _w.Miss();
        _w.Frame.Step();
        _w.Frame.Run(1.1f);

        _w.Game.Execute(EGameCommand.ChallengeKeepPlayingButton, EScreenState.ChallengeKeepPlayingDialog);
        _w.Frame.Steps(2);
        Assert.Equal(EChallengeStates.FailOutOfLives, _w.State);
        Assert.NotNull(_w.Screen(EScreenState.CommonDialog));
        Assert.NotNull(_w.Screen(EScreenState.ChallengeKeepPlayingDialog));
    }
}

/// <summary>Winning advances the challenge, preloads the next and brings up the win panel.</summary>
public sealed class ChallengeWin : IDisposable
{
    private readonly ChallengeWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void WinningAdvancesTheIndexSavesItPreloadsTheNextAndShowsTheWinPanel()
    {
        _w.Start();
        // The run starts at index 0, so index 1 is the challenge that has to be preloaded after
        // the win.
        var next = _w.Progress.LevelChallengeDescs[1];
        _w.CompleteLevel();

        Assert.Equal(1, _w.Progress.ChallengeLevel);
        Assert.Equal(EChallengeStates.Finish, _w.State);
        Assert.Equal(1, _w.Meta.challengeMeta.challengeLevel);
        // The preload is recognised by its log line, where the slash of `Levels/3` appears in its
        // URL-encoded form, `%2F`.
        Assert.Contains(_w.Lines, l => l.Contains(next.LevelId) && l.Contains("Levels%2F3"));
        var finish = _w.Frame.Events().Last(e => e.Name == "finish_level").Params;
        Assert.Equal("Completed", finish.GetProperty("result").GetString());

        _w.RunUntil(() => _w.State == EChallengeStates.WinContinue, 15, "the win panel");
        var panel = _w.Screen(EScreenState.GameScreen)!.instance.value.Find(ChallengeHudTemplate.WinPanelPath)!;
        _w.Frame.Steps(2);
        Assert.True(panel.ActiveSelf);
        var texts = new List<Label>();
        panel.GetComponentsInChildren(texts);
        Assert.Contains(texts, l => l.Text == "Challenge 1 complete!");
        Assert.Contains(texts, l => l.Text.StartsWith("Time left ", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayingPastTheLastChallengeReturnsToTheGalleryInsteadOfLoading()
    {
        // `Start` cannot be used here: it waits for a run to begin, and this test expects that
        // none does. Only its wait for the gallery is repeated.
        _w.RunUntil(() => _w.Now > 4 && !C.Services.ScreenService.IsLoadingShowing(), what: "the gallery");
        // The index is zero-based, so the count, 5 here, is one past the last challenge and means
        // that all are done.
        _w.Progress.ChallengeLevel = _w.Progress.LevelChallengeDescs.Count;
        _w.Game.Execute(EGameCommand.ChallengePlayButton, EScreenState.MenuScreen);
        _w.Frame.Steps(3);

        Assert.False(C.Services.ScreenService.IsLoadingShowing());
        Assert.True(_w.Meta.challengeMeta.IsCompleted());
        Assert.Equal(5, _w.Meta.challengeMeta.levelsCount);
        Assert.DoesNotContain(_w.Frame.Events(), e => e.Name == "play_challenge");
    }
}

/// <summary>The cross pops where a piece was let go wrongly on a lives level, and only over the board.</summary>
public sealed class CrossOnAWrongDrop : IDisposable
{
    private readonly ChallengeWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The rows are a drop over the board with lives, a drop below it with lives, and a drop over
    /// the board on a time level; only the first may show the cross.
    /// </summary>
    [Theory]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    [InlineData(0, true, false)]
    public void ACrossShowsOnlyOnLivesLevelsAndOverTheBoard(int lives, bool overBoard, bool shown)
    {
        _w.SetRules("lvl_reg_00021", 60, lives);
        _w.Start();
        var screen = _w.Screen(EScreenState.GameScreen)!.instance.value;
        var cross = screen.Find(ChallengeHudTemplate.CrossPath)!;
        var mark = cross.Find("Mark")!;
        // Where the piece was let go: over the board, or below it over the deck.
        var probe = new GameObject("Dropped") { Rect = Rect.Anchored(Anchor.Centre, size: (10, 10), pos: (0, overBoard ? 0 : -1200)) };
        probe.Transform.SetParent(screen.Find(GameScreenTemplate.BoardPath)!.Transform, false);
        _w.Frame.Step();
        // A bare entity with a view and the miss event stands in for a dropped piece, so the cross
        // is tested without a drag.
        var piece = _w.Game.CreateEntity();
        piece.AddInstance(probe);
        piece.isOnMissPieceEvent = true;
        _w.Frame.Run(0.35f);

        // The view is bound to an entity on any lives level, even when the drop lies off the
        // board; without lives it stays unbound.
        Assert.Equal(lives != 0, cross.GetComponent<CrossView>()!.Entity != null);
        Assert.Equal(shown, mark.ActiveSelf && mark.GetComponent<CanvasGroup>() is { Alpha: > 0.5f });
    }
}

/// <summary>A settings list naming a level the game does not have fails the ordering; play goes on with the list as it was.</summary>
public sealed class ChallengeOrderingFailure : IDisposable
{
    private readonly ChallengeWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ThePlayButtonLogsTheFailedOrderingAndStartsTheChallengeOfTheListAsItWas()
    {
        var before = _w.Progress.LevelChallengeDescs;
        // The numbers are copied because the descs are shared objects: comparing the same list
        // with itself later would hide a renumbering made by the failed ordering.
        var numbers = before.Select(d => d.MenuNumber).ToList();
        // The unknown level goes first, so an ordering that applied entries until it failed would
        // already have disturbed the list.
        C.Config.challengeConfig.levelsSettings.Insert(0, new("lvl_reg_00099", new ChallengeInfo()));

        _w.Start();

        Assert.Same(before, _w.Progress.LevelChallengeDescs);
        Assert.Equal(numbers, before.Select(d => d.MenuNumber));
        Assert.Same(before[0], _w.Game.level.desc);
        Assert.Contains(_w.Frame.Events(), e => e.Name == "warning"
            && e.Params.GetProperty("reason").GetString() == "Can't find challenge level desc by id: lvl_reg_00099");
    }
}
