/// <summary>
/// The controller of a challenge level: the classic load, build and play, plus the challenge
/// run on the meta entity (state, time, progress) and the run's core (lives, added time): a
/// countdown or lives, failure into the keep-playing dialog, the tutorial wait of an x-ray
/// level, the advance to the next challenge and the preload of its bundle.
/// </summary>
public class ChallengeLevelController : LevelController
{
    public const float TickSeconds = 1;

    private Subscription? _countdown;
    private double _nextTickAt;
    private int _secondsLeft;

    public ProgressService.ChallengeLevelDesc ChallengeDesc { get; private set; } = null!;

    /// <summary>The back dialog is open: the countdown does not count.</summary>
    public bool IsWaitForBackDialog { get; set; }

    /// <summary>The level waits for its new-element dialog: the countdown does not count and the hand stays off.</summary>
    public bool IsWaitForTutorial { get; private set; }

    public int InitedPiecesCount { get; private set; }

    /// <summary>True while the countdown is scheduled.</summary>
    public bool IsTimerRunning => _countdown is { IsCancelled: false };

    /// <summary>True while something covers or holds the level, so a tick that comes counts nothing.</summary>
    public bool IsCountdownHeld => IsPaused || IsWaitForBackDialog || IsWaitForTutorial || ApplovinService.I.IsShowing();

    public static ChallengeLevelController? Current => I as ChallengeLevelController;

    public override void TryLoadLevel()
    {
        ResetState();
        IsWaitForBackDialog = false;
        ChallengeDesc = (ProgressService.ChallengeLevelDesc)Desc;
        var settings = ChallengeDesc.Settings;
        C.Game.ReplaceChallengeCore(0, Math.Max(0, settings.Lives), 0);
        IsWaitForTutorial = TutorialKind(settings) == ELineAbilityType.XRay;
        // Always the server's version-2 bundle, never a packed one.
        var response = C.Services.BundleService.LoadBundleFromServer<GameObject>(BundleCache.LevelStorage, BundlePath(Desc), Desc.LevelId, 2);
        Listen(response, 2);
    }

    /// <summary>
    /// The tutorial kind of a level. Only an x-ray level waits for its dialog; a hidden one plays
    /// at once (nothing would end its wait), and an unknown value counts as none.
    /// </summary>
    public static ELineAbilityType TutorialKind(ChallengeInfo settings)
    {
        var kind = settings.Tutorial;
        if (kind is ELineAbilityType.None or ELineAbilityType.XRay or ELineAbilityType.Hidden) return kind;
        Log.Warning($"[ChallengeLevelController] unknown tutorial kind {(int)kind} of {settings.Id} is treated as none");
        AnalyticService.LogWarning("challenge_tutorial_unknown " + (int)kind);
        return ELineAbilityType.None;
    }

    /// <summary>Counts the pieces left to place; the challenge keeps its progress on the meta entity, not on the level.</summary>
    public override void InitProgressContainer(List<PieceInfo> pieces, int sectionsCount, out int matchedCount)
    {
        matchedCount = 0;
        InitedPiecesCount = 0;
        foreach (var piece in pieces)
        {
            if (piece.IsMatched) matchedCount++;
            else InitedPiecesCount++;
        }
    }

    /// <summary>The hand only on the very first challenge, and not while its dialog is awaited.</summary>
    public override void TryActivateTutorial()
    {
        if (C.Services.ProgressService.ChallengeLevel != 0 || IsWaitForTutorial) return;
        // The first challenge's hand taps with its finger down and up.
        TutorialView.Ensure().Activate(true, _prematchedPiecesCount, C.Config.challengeConfig.tutorialHandHintCount);
    }

    public void DisableWaitForTutorial()
    {
        IsWaitForTutorial = false;
        TryActivateTutorial();
        TutorialView.I?.ShowHand();
    }

        public override void OnSection(bool isForce)
    {
        base.OnSection(isForce);
        var meta = C.Game.challengeMetaEntity;
        meta?.ReplaceChallengeState(EChallengeStates.ShowedFirstSection);
        // Started directly rather than through the command slot, so a tap in the same frame cannot drop it.
        ChallengeHideTasksViewCommand.StartChallenge(C.Services);
        if (TutorialKind(ChallengeDesc.Settings) == ELineAbilityType.XRay)
            ScreenService.OpenModalScreen(EScreenState.ChallengeNewElementDialog);
    }

    /// <summary>(Re)starts the countdown at the given seconds; each whole second of unheld time takes one off.</summary>
    public void StartTimer(int seconds)
    {
        StopTimer();
        _secondsLeft = seconds;
        var loop = EngineLoop.Current;
        if (loop == null) return;
        _nextTickAt = loop.Time.UnscaledTime + TickSeconds;
        var subscription = loop.Timers.EveryUpdate(_ => OnFrame());
        _countdown = subscription;
    }

    public void StopTimer()
    {
        _countdown?.Cancel();
        _countdown = null;
    }

    // Ticks fall on exact whole seconds from the start, whatever the frame times.
    private void OnFrame()
    {
        var countdown = _countdown;
        if (countdown == null || countdown.IsCancelled) return;
        if (!IsCurrent)
        {
            StopTimer();
            return;
        }
        var now = EngineLoop.Current!.Time.UnscaledTime;
        while (ReferenceEquals(_countdown, countdown) && now + 1e-9 >= _nextTickAt)
        {
            _nextTickAt += TickSeconds;
            Tick();
        }
    }

    private void Tick()
    {
        if (IsCountdownHeld) return;
        _secondsLeft -= 1;
        var meta = C.Game.challengeMetaEntity;
        if (meta != null)
        {
            if (meta.hasChallengeTime) meta.ReplaceChallengeTime(Math.Max(0, _secondsLeft));
            else meta.AddChallengeTime(Math.Max(0, _secondsLeft));
        }
        // The tick that shows 0 ends the time: a 60 s limit lasts 60 s.
        if (_secondsLeft <= 0) OnTryToFailed(EChallengeStates.FailOutOfTime);
    }

    public virtual void OnTryToFailed(EChallengeStates state)
    {
        Log.Info($"OnTryToFailed {state}");
        StopTimer();
        C.Game.challengeMetaEntity?.ReplaceChallengeState(state);
        TutorialView.I?.Deactivate();
        LockEntities("challenge_level_controller_on_try_to_failed");
        ScreenService.OpenModalScreen(EScreenState.ChallengeKeepPlayingDialog);
    }

    public override void OnFinal()
    {
        StopTimer();
        var progress = C.Services.ProgressService;
        progress.ChallengeLevel += 1;
        progress.Save();
        base.OnFinal();
        var next = ChallengeMetaController.NextDesc(progress, C.Config.challengeConfig);
        if (next != null) PreloadNextChallenge(next);
        C.Game.challengeMetaEntity?.ReplaceChallengeState(EChallengeStates.Finish);
    }

    public void PreloadNextChallenge(ProgressService.ChallengeLevelDesc? desc)
    {
        if (desc == null) return;
        C.Services.BundleService.LoadBundleFromServer<GameObject>(BundleCache.LevelStorage, BundlePath(desc), desc.LevelId, BundleVersion(desc));
    }

    public override void UnloadLevel()
    {
        StopTimer();
        C.Game.challengeMetaEntity?.ReplaceChallengeState(EChallengeStates.Unload);
        TutorialView.I?.Deactivate();
        base.UnloadLevel();
    }

    public override void ReturnToMenuWithInter()
    {
        LockEntities("challenge_level_controller_return_to_menu_with_inter");
        var command = C.Config.challengeConfig.interstitialSpotChallengeExit ? EGameCommand.ReturnToMenuWithInter : EGameCommand.ReturnToMenu;
        C.Game.Execute(command, EScreenState.GameScreen);
    }

    public override int GetLevelTimeLeft()
    {
        var meta = C.Game.challengeMetaEntity;
        return meta is { hasChallengeTime: true } ? meta.challengeTime.time : 0;
    }

    public override int GetLevelTimeSpent()
    {
        if (ChallengeDesc.Settings.Lives > 0) return ChallengeDesc.Duration;
        return C.Game.hasChallengeCore ? C.Game.challengeCore.addedTimeS - GetLevelTimeLeft() : 0;
    }
}
