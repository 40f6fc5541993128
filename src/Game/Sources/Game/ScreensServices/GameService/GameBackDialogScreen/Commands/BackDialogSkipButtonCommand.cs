/// <summary>
/// Lets the player skip a level by watching rewarded videos. Execute shows one video, and AddSkip
/// counts it in SkipRewardsCount; when the count reaches backScreenRewardsCount, the level is saved
/// as skipped and the menu opens.
/// </summary>
public sealed class BackDialogSkipButtonCommand : IGameCommand
{
    public static readonly EAdPlacements _placement = EAdPlacements.skip;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("BackDialogSkipButtonCommand");
        var ads = ApplovinService.I;
        if (ads.IsShowing()) return;
        GameBackCommands.LogClick("skip");
        if (!ads.IsRewardedVideoReady())
        {
            CommonDialogCommands.ShowNoAdDialog(_placement.ToString());
            return;
        }
        var progress = services.ProgressService;
        // The video that completes the skip keeps the dialog still while it runs.
        if (progress.SkipRewardsCount + 1 >= C.Config.uiConfig.backScreenRewardsCount) GameBackCommands.LockEntities();
        var level = LevelController.I;
        ads.TryShowRewardedVideo(success =>
        {
            // The level may have ended during the video, so the reward counts only for the level
            // it began on; otherwise the lock is undone.
            if (success && level is { IsCurrent: true }) AddSkip(level);
            else GameBackCommands.UnlockEntities();
        }, _placement);
    }

    /// <summary>
    /// With backScreenRewardsCount at 3, the first two videos only raise the count and return; the
    /// third finishes the level.
    /// </summary>
    public static void AddSkip(LevelController level)
    {
        var progress = C.Services.ProgressService;
        progress.SkipRewardsCount += 1;
        if (progress.SkipRewardsCount < C.Config.uiConfig.backScreenRewardsCount) return;
        var d = level.Desc;
        // Both flags are read before UpdateLevelsStates, so the analytics receive the state from
        // before this skip.
        var wasSkipped = d.IsSkipped;
        var wasCompleted = d.IsCompleted;
        d.SetCurrentLevelDuration((int)(AnalyticService.GetSessionTime() - progress.StartLevelTime));
        d.UpdateLevelsStates(true, false);
        d.SaveLevel();
        LevelController.LogFinishAnalytics(d, ELevelResult.Skipped, wasSkipped, wasCompleted, true);
        GameBackCommands.LockEntities();
        C.Services.ScreenService.HideScreen(EScreenState.GameBackDialogScreen);
        C.Game.Execute(EGameCommand.ReturnToMenu, EScreenState.GameBackDialogScreen);
    }
}
