/// <summary>
/// Tries to show an interstitial and, once it succeeds and the daily limit is not reached, counts
/// one more force-hint dialog and calls LevelDialogLock.HoldLevel.
/// </summary>
public sealed class OpenForceHintDialogCommand : IGameCommand
{
    public static readonly EAdPlacements _placement = EAdPlacements.forced;
    public const string LockPlacement = "open_force_hint_dialog_command";

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("OpenForceHintDialogCommand");
        var level = LevelController.I;
        ApplovinService.I.TryShowInterstitial((state, _) =>
        {
            if (state != ApplovinService.EAdShowState.Success) return;
            var progress = C.Services.ProgressService;
            if (progress.ShowedForceAdDialogCountADay >= C.Config.hintConfig.hintForceDialogCountADay) return;
            progress.ShowedForceAdDialogCountADay += 1;
            // Saved at once, so the daily number holds across a restart.
            progress.Save();
            // The level was captured before the ad; if it has since been left or replaced, the
            // hold is dropped, though the day's count stays raised.
            if (level is not { IsCurrent: true } || !ReferenceEquals(level, LevelController.I)) return;
            LevelDialogLock.HoldLevel(LockPlacement, "ForceHintDialogScreen loaded");
        }, _placement);
    }
}
