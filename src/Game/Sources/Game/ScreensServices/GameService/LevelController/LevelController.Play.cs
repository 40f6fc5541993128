/// <summary>Sections, completion and leaving a level.</summary>
public partial class LevelController
{
    public const float RevealDelay = 1.5f;
    public const float FinalDelayCompleted = 0.01f;
    public const float FinalDelay = 2f;
    public const float FinalPlayDelay = 0.1f;
    public const string RewardSound = "reward";

    /// <summary>
    /// Paired by position with _milestoneCounts, so both arrays must keep the same length and
    /// order.
    /// </summary>
    private static readonly Ev[] _milestones = { Ev.pass_lvl_1, Ev.pass_lvl_10, Ev.pass_lvl_25, Ev.pass_lvl_50, Ev.pass_lvl_100, Ev.pass_lvl_200 };
    private static readonly int[] _milestoneCounts = { 1, 10, 25, 50, 100, 200 };

    private static IGroup<GameEntity> Effects => C.Game.GetGroup(GameMatcher.Effect);

    /// <summary>Starts the current section: its effects, the forced-hint offer and its deck.</summary>
    public virtual void OnSection(bool isForce)
    {
        Log.Info($"ShowSection {isForce}");
        var level = C.Game.levelEntity!;
        // A level entity without a section index counts as being in section 0.
        var section = level.hasLevelSectionIndex ? level.levelSectionIndex.value : 0;
        AnalyticService.LogDebug("show_section", new Dictionary<string, object?> { ["section"] = section, ["isForce"] = isForce });
        // The flag is lowered and raised again so that a change is signalled even when it was
        // already set from the section before.
        level.isSectionCompleted = false;
        level.isSectionCompleted = true;

        // OnLevelBuilt starts the first section with isForce, which shows the passed effects at
        // once. Otherwise they wait 1.5 s, and the level may be gone by then. The section number
        // is captured now, so a later change of index does not alter which effects appear.
        if (isForce) RevealPassedEffects(section);
        else
            Tween.Delay(RevealDelay, () =>
            {
                if (IsCurrent) RevealPassedEffects(section);
            });

        if (!isForce && IsForceHintDue(section)) C.Game.Execute(EGameCommand.OpenForceHintDialog, EScreenState.GameScreen);
        _deckStrategy?.OnSection(section);
    }

    private static void RevealPassedEffects(int section)
    {
        foreach (var effect in Effects.GetEntities())
        {
            // Only effects of sections before the current one appear: entering section 2 shows
            // those of 0 and 1. Final effects wait for ShowFinalSequence.
            if (effect.effect.isFinal || effect.effect.section >= section) continue;
            effect.ReplaceHideView(false, false);
            if (effect.effect.mode == EEffectModeInfo.TurnedFromPiece) effect.isEffectFromPieceAdded = true;
        }
    }

    private bool IsForceHintDue(int section)
    {
        var hint = C.Config.hintConfig;
        // OnLevelBuilt moves TimeToShowForceHint to at least hintForceDelayMin minutes after the
        // start of play, so the offer cannot come sooner than that. Section 0 never gets one.
        return section > 0 && hint.hintForceEnable && Desc.MenuNumber >= hint.hintForceStartLevel && RateUsService.IsShowedOnce
            && C.Services.ProgressService.TimeToShowForceHint < GameHost.Current.LocalNow;
    }

    public void OnPieceMatched(GameEntity boardPiece) => _deckStrategy?.OnPieceMatched();

    /// <summary>The picture is complete.</summary>
    public virtual void OnFinal()
    {
        Log.Info("FinishLevel");
        // Matches, visibility, level state and analytics are settled before anything is animated.
        // ShowFinalSequence only schedules its steps, so isLevelCompleted is already true when the
        // layers play. ResetState lowers that flag at the next load.
        PrepareLevelToFinal();
        C.Services.ProgressService.UpdatePlaytime();
        OnHideLevel();
        ShowFinalSequence();
        C.Game.levelEntity!.isLevelCompleted = true;
        ChallengeMetaController.I?.UpdateState();
    }

    protected void PrepareLevelToFinal()
    {
        var game = C.Game;
        foreach (var deck in game.GetGroup(GameMatcher.DeckPiece).GetEntities())
        {
            // Pieces still in the deck are recorded as matched before SaveLevel below, so the save
            // includes them.
            Desc.SetMatchedPiece(deck.deckPiece.name);
            deck.ReplaceHideView(true, false);
        }
        foreach (var line in game.GetGroup(GameMatcher.Line).GetEntities()) line.ReplaceHideView(true, false);
        foreach (var piece in game.GetGroup(GameMatcher.Piece).GetEntities())
        {
            // Pieces that carry a Hide animation are not revealed here. They are the ones
            // InitLevel prepared with AddHideAnimation, and they vanish when the layers play.
            if (piece.hasEffectViewHandler && piece.effectViewHandler.types.Contains(EAnimationFX.Hide)) continue;
            piece.ReplaceHideView(false, true);
        }
        foreach (var section in game.GetGroup(GameMatcher.AllOf(GameMatcher.Section, GameMatcher.Id)).GetEntities())
            if (section.id.value == LevelLogicTools.sectionFinal) section.ReplaceHideView(false, false);

        // Both flags are read before UpdateLevelsStates changes the level's state, because the
        // analytics must know how the level stood before this finish.
        var wasCompleted = Desc.IsCompleted;
        var wasSkipped = Desc.IsSkipped;
        if (!wasCompleted)
        {
            Desc.UpdateLevelsStates(false, true);
            Desc.SaveLevel();
            // Asked for only on a first completion, and after the states are updated, because the
            // request goes by JustNextLevel.
            PreloadLevel();
        }
        PrepareFinishAnalytics(wasSkipped, wasCompleted);
    }

    protected void PrepareFinishAnalytics(bool wasSkippedBeforeUpdate, bool wasCompletedBeforeUpdate)
    {
        var progress = C.Services.ProgressService;
        var count = progress.LevelsCompletedCount;
        LogFinishAnalytics(Desc, ELevelResult.Completed, wasSkippedBeforeUpdate, wasCompletedBeforeUpdate, true);
        if (!wasCompletedBeforeUpdate)
        {
            if (Desc.MenuNumber == 1) AnalyticService.Tutorial(-2);
            // At most one milestone is logged per finish. Those already logged are passed over, so
            // a player with several outstanding gets them one finish at a time, lowest first.
            for (var i = 0; i < _milestones.Length; i++)
            {
                if (count <= _milestoneCounts[i] || AnalyticService.IsLoggedOnce(_milestones[i])) continue;
                AnalyticService.TryLogOnceMarketing(_milestones[i]);
                break;
            }
        }
        AnalyticService.Set(Ev.hints_used_average, (float)progress.UsedHintsCount / count);
    }

    public static void LogFinishAnalytics(ProgressService.BaseLevelDesc desc, ELevelResult result, bool wasSkippedBeforeUpdate,
        bool wasCompletedBeforeUpdate, bool isExecutedFromLevel)
    {
        var progress = C.Services.ProgressService;
        var success = result.IsSuccess();
        // Used for challenges only. Classic levels report desc.Duration, as the base controller
        // gives 0 here.
        var timeSpent = I?.GetLevelTimeSpent() ?? 0;
        if (desc.IsChallenge())
        {
            // A challenge reports its progress on each call, while a classic level does so only if
            // it was neither completed nor skipped before, so replays do not count twice. Start
            // and finish are sent together as a pair.
            if (success) AnalyticService.Set(Ev.user_challenge_level, progress.ChallengeLevel);
            AnalyticService.StartProgress(desc);
            AnalyticService.FinishProgress(timeSpent, desc, success);
        }
        else if (!wasCompletedBeforeUpdate && !wasSkippedBeforeUpdate)
        {
            if (success)
            {
                // Finishing level 7 reports level 8, the one the player has now reached.
                AnalyticService.LevelUp(desc.MenuNumber + 1, progress.HintsCount);
                AnalyticService.Set(Ev.user_level, progress.JustNextLevel?.MenuNumber ?? 0);
            }
            AnalyticService.StartProgress(desc);
            AnalyticService.FinishProgress(desc.Duration, desc, success);
        }

        var props = LevelParams(desc);
        props["result"] = result.ToString();
        props["mode"] = desc.LevelMode.ToString();
        if (desc.IsChallenge())
        {
            props["target"] = desc.LevelTarget.ToString();
            props["target_value"] = desc.GetLevelTargetValue(desc.LevelTarget);
        }
        // These values describe a level in play, so a caller outside one leaves them out. The
        // finish_level event itself is sent either way.
        if (isExecutedFromLevel)
        {
            if (desc.IsChallenge())
            {
                props["time_left"] = I?.GetLevelTimeLeft() ?? 0;
                props["time_spent"] = timeSpent;
                props["duration"] = timeSpent;
            }
            else props["duration"] = desc.Duration;
            props["hints"] = progress.HintsCount;
            props["sections"] = desc.SectionsCount;
            props["tiles"] = desc.PiecesCount;
            props["difficulty"] = desc.Difficulty;
            props["hints_used"] = desc.UsedHintsCount;
            props["hints_added"] = desc.EarnedHintsCount;
        }
        AnalyticService.Log(Ev.finish_level, props);
    }

    /// <summary>Shows the final effects and plays every layer of the picture; nothing once the level is gone.</summary>
    protected void ShowFinalSequence()
    {
        // Effects and layers are collected now but used after the delays, so each is checked again
        // for being enabled or not destroyed. Inactive layers are included in the search.
        var effects = Effects.GetEntities();
        var layers = new List<LayerFX>();
        _screenView?.LevelContainer.GameObject.GetComponentsInChildren(layers, true);
        // Two waits in a row: the effects appear first and the layers play 0.1 s later, which
        // makes 2.1 s in all with FinalDelay and 0.11 s with FinalDelayCompleted.
        Tween.Delay(Desc.IsCompleted ? FinalDelayCompleted : FinalDelay, () =>
        {
            if (!IsCurrent) return;
            foreach (var effect in effects)
                if (effect.isEnabled) effect.ReplaceHideView(false, false);
            Tween.Delay(FinalPlayDelay, () =>
            {
                if (!IsCurrent) return;
                foreach (var layer in layers)
                    if (!layer.IsDestroyed) layer.Play();
                if (C.Services.ProgressService.Entities.TapticOn is { hasToggle: true, toggle.value: true }) PicturePuzzle.Sdks.Haptics.Success();
                SoundManager.PlaySound(RewardSound, 1);
            });
        });
    }

    /// <summary>
    /// The base controller keeps no clock, so both times are 0 unless a derived controller
    /// overrides them.
    /// </summary>
    public virtual int GetLevelTimeLeft() => 0;

    public virtual int GetLevelTimeSpent() => 0;

    /// <summary>The player leaves the level before its end.</summary>
    public void CancelLevel(EScreenState screenState)
    {
        var wasSkipped = Desc.IsSkipped;
        var wasCompleted = Desc.IsCompleted;
        if (Desc.IsClassic())
        {
            // The duration is set and saved before LogFinishAnalytics, which reads desc.Duration
            // for a classic level. The cast drops the fraction, so 12.9 becomes 12.
            Desc.SetCurrentLevelDuration((int)(AnalyticService.GetSessionTime() - C.Services.ProgressService.StartLevelTime));
            Desc.SaveLevel();
        }
        LogFinishAnalytics(Desc, ELevelResult.Exited, wasSkipped, wasCompleted, true);
        ReturnToMenuWithInter();
    }

    public virtual void ReturnToMenuWithInter()
    {
        // The entities are locked before the command is sent, so the level cannot be played on
        // while the exit is under way.
        LockEntities("level_controller_return_to_menu_with_inter");
        var command = C.Config.adsConfig.interstitialSpotClassicExit ? EGameCommand.ReturnToMenuWithInter : EGameCommand.ReturnToMenu;
        C.Game.Execute(command, EScreenState.GameScreen);
    }

    public void ReturnToMenu()
    {
        LockEntities("level_controller_return_to_menu");
        C.Game.Execute(EGameCommand.ReturnToMenu, EScreenState.GameScreen);
    }

    /// <summary>
    /// Marks every entity of the level's scope for destruction and destroys the deck copies no entity
    /// holds yet; the controller's pending steps stop.
    /// </summary>
    public virtual void UnloadLevel()
    {
        // Set first, so that IsCurrent is already false for any delayed step that fires from here
        // on.
        _isUnloaded = true;
        _deckStrategy?.ReleaseWaiting();
        TutorialView.I?.Deactivate();
        // Entities are only marked here, not destroyed. The scope is the screen's name and not
        // this controller, so an unload has to come before the next level creates its entities, or
        // those would be marked too.
        foreach (var entity in C.Game.GetEntitiesWithContainsIn(containIn))
            if (entity.isEnabled) entity.isPreDestroyed = true;
    }

    /// <summary>
    /// True from the start of an exit until the level is unloaded: the screen fades out over the
    /// level, so its board, deck and raised panels stay where they stand when the banner goes.
    /// </summary>
    public bool IsLeaving => _isLeaving && IsCurrent;

    /// <summary>An exit begins: the level keeps its layout until it is unloaded.</summary>
    public void BeginLeaving() => _isLeaving = true;

    /// <summary>The level goes out of play: hint tweens, the bonus offer, the banner and the tutorial hand stop.</summary>
    public static void OnHideLevel()
    {
        HintCommands.KillAnimations();
        // FailBuild also comes through here, and a packed bundle can fail before the hint entity
        // exists, hence the check.
        if (C.Game.hasHint) C.Game.hint.hintBonusView.OnStopPlay();
        HideBanner();
        TutorialView.I?.Deactivate();
    }

    public static void LockEntities(string placement)
    {
        Log.Info("LockEntities");
        // The lock covers the whole screen scope, deck scroll included, and lasts until
        // UnlockEntities or the unload.
        foreach (var entity in C.Game.GetEntitiesWithContainsIn(containIn)) entity.isLocked = true;
        AnalyticService.LogDebug("LockEntities_" + placement);
    }

    public static void UnlockEntities(string placement)
    {
        foreach (var entity in C.Game.GetEntitiesWithContainsIn(containIn)) entity.isLocked = false;
        Log.Info("UnlockEntities");
        AnalyticService.LogDebug("UnlockEntities_" + placement);
    }

    /// <summary>Asks the server for the next level's bundle so it is cached when the player goes on.</summary>
    public void PreloadLevel() => PreloadJustNextLevel();

    /// <summary>
    /// The just-next level's bundle, asked of the content server and left to the cache, also for a
    /// level packed with the game; the first level is never preloaded. Offline the request just fails.
    /// </summary>
    public static void PreloadJustNextLevel()
    {
        var next = C.Services.ProgressService.JustNextLevel;
        if (next == null || next.MenuNumber == 1) return;
        // Storage, path, id and version match those of TryLoadLevel's server request, so the later
        // load asks for the same bundle. Nobody listens to the answer, so a failure here goes
        // unseen by the player.
        C.Services.BundleService.LoadBundleFromServer<GameObject>(BundleCache.LevelStorage, BundlePath(next), next.LevelId, BundleVersion(next));
    }
}
