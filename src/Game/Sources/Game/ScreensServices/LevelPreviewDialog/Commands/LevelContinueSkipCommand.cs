/// <summary>Skips the level after the configured number of watched rewarded ads.</summary>
public sealed class LevelContinueSkipCommand : IGameCommand
{
    public static readonly EAdPlacements _placement = EAdPlacements.skip;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        var d = C.Game.level.desc;
        var props = LevelPreviewCommands.LevelParams(d);
        props["option"] = "skip";
        AnalyticService.Log(Ev.click_continuedialog, props, "");
        var ads = ApplovinService.I;
        // The click is already logged by now, but without a ready ad no watch is counted.
        if (!ads.IsRewardedVideoReady())
        {
            CommonDialogCommands.ShowNoAdDialog(_placement.ToString());
            return;
        }
        // The watch that completes the skip keeps the dialog still while the ad runs.
        if (d.SkipAttemptsCount + 1 >= C.Config.uiConfig.continueDialogRewardsCount) LevelContinueCommands.LockEntities();
        // Only a successful watch counts; a failed one unlocks the dialog again, so the player can
        // retry.
        ads.TryShowRewardedVideo(success =>
        {
            if (success) AddSkip(d);
            else LevelContinueCommands.UnlockEntities();
        }, _placement);
    }

    public static void AddSkip(ProgressService.BaseLevelDesc d)
    {
        d.SkipAttemptsCount++;
        // With a configured count of 3, the first two watches return here and the third completes
        // the skip.
        if (d.SkipAttemptsCount < C.Config.uiConfig.continueDialogRewardsCount) return;
        d.SetCurrentLevelDuration(0);
        // Both flags are read before UpdateLevelsStates can change them, because the analytics
        // call needs the state from before this skip.
        var wasSkipped = d.IsSkipped;
        var wasCompleted = d.IsCompleted;
        d.UpdateLevelsStates(true, false);
        d.SaveLevel();
        LevelController.LogFinishAnalytics(d, ELevelResult.Skipped, wasSkipped, wasCompleted, false);
        MenuController.UnlockEntities();
        C.Services.ScreenService.HideScreen(EScreenState.LevelContinueDialog);
        // Comes after the new state is saved, so the gallery items are refreshed from the skipped
        // level.
        MenuController.UpdateItems();
    }
}
