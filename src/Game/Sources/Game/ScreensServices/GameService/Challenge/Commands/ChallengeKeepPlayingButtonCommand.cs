/// <summary>The revive: more time or more lives, after a rewarded ad when revives are ad-funded.</summary>
public sealed class ChallengeKeepPlayingButtonCommand : IGameCommand
{
    public const EAdPlacements placement = EAdPlacements.revive;
    public const string Reason = "challenge_keep_playing_button_command";

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("ChallengeKeepPlayingButtonCommand");
        if (!IsFailed(out var controller)) return;
        // Even a free revive is offered only while a rewarded ad could be shown.
        var ads = ApplovinService.I;
        if (!ads.IsRewardedVideoReady())
        {
            CommonDialogCommands.ShowNoAdDialog(placement.ToString());
            return;
        }
        if (!C.Config.challengeConfig.rewardSpotOnRevive)
        {
            Continue(controller);
            return;
        }
        ChallengeKeepPlayingController.LockEntities();
        ads.TryShowRewardedVideo(success =>
        {
            if (!controller.IsCurrent) return;
            if (success) Continue(controller);
            else ChallengeKeepPlayingController.UnlockEntities();
        }, placement);
    }

    /// <summary>True while the current challenge run is failed and waits for a revive or a give-up.</summary>
    public static bool IsFailed(out ChallengeLevelController controller)
    {
        controller = ChallengeLevelController.Current!;
        var meta = C.Game.challengeMetaEntity;
        if (controller is not { IsCurrent: true } || meta is not { hasChallengeState: true }) return false;
        return meta.challengeState.state is EChallengeStates.FailOutOfTime or EChallengeStates.FailOutOfLives;
    }

    public static void Continue(ChallengeLevelController controller)
    {
        // A second tap while the dialog hides, or a late ad answer, finds the run going again.
        if (!IsFailed(out var current) || !ReferenceEquals(current, controller)) return;
        var game = C.Game;
        var config = C.Config.challengeConfig;
        var desc = controller.ChallengeDesc;
        desc.Revives += 1;
        var core = game.challengeCore;
        var props = new Dictionary<string, object?> { ["level"] = desc.MenuNumber, ["level_id"] = desc.LevelId };
        if (game.challengeMetaEntity!.challengeState.state == EChallengeStates.FailOutOfTime)
        {
            var added = Math.Max(0, config.timeToAddS);
            controller.StartTimer(added);
            core.addedTimeS += added;
            props["target"] = ELevelTarget.Time.ToString();
            props["target_value"] = desc.Settings.TimeS;
            props["added_target_value"] = core.addedTimeS;
        }
        else
        {
            var added = Math.Max(0, config.livesToAdd);
            core.lives += added;
            core.livesAdded += added;
            game.challengeCoreEntity!.isOnLivesIncreasedEvent = true;
            props["target"] = ELevelTarget.Lives.ToString();
            props["target_value"] = desc.Settings.Lives;
            props["added_target_value"] = core.livesAdded;
        }
        AnalyticService.Log(Ev.challenge_keep_playing, props);
        ChallengeCommands.HideIfShown(C.Services, EScreenState.ChallengeKeepPlayingDialog);
        LevelController.UnlockEntities(Reason);
        game.challengeMetaEntity!.ReplaceChallengeState(EChallengeStates.Revived);
    }
}
