/// <summary>The quit confirmation of a challenge level; the countdown holds while it is open.</summary>
public sealed class OpenChallengeBackDialogCommand : IGameCommand
{
    public const string Title = "Are you sure you want to quit?";
    public const string Description = "All your current progress will be lost";
    public const string Reason = "open_challenge_back_dialog_command";

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("OpenChallengeBackDialogCommand");
        // Taken before the level check, so the early return has to release it with the same
        // Reason.
        LevelController.LockEntities(Reason);
        if (ChallengeLevelController.Current is not { IsCurrent: true } controller)
        {
            Log.Warning("[Challenge] the back dialog needs a challenge level");
            LevelController.UnlockEntities(Reason);
            return;
        }
        // Stay clears this flag again. Quit leaves it set and stops the timer instead.
        controller.IsWaitForBackDialog = true;
        var desc = controller.Desc;
        AnalyticService.Log(Ev.click_challenge_back, ChallengeCommands.TargetParams(desc));
        ScreenService.OpenDialog()
            .AddAnalyticOnShow(Ev.challenge_back_dialog)
            .AddTitle(Title)
            .AddDescription(Description)
            .AddButtonGreen("Stay", () => Stay(controller))
            .AddButtonRed("Quit", () => Quit(controller))
            .AddCloseButton(() => Stay(controller))
            .Show();
    }

    /// <summary>
    /// Serves both the green button and the close button. If the level is no longer current, only
    /// the click is logged, and the flag, lock and playtime stay untouched.
    /// </summary>
    private static void Stay(ChallengeLevelController controller)
    {
        AnalyticService.Log(Ev.click_challenge_stay, ChallengeCommands.TargetParams(controller.Desc));
        if (!controller.IsCurrent) return;
        controller.IsWaitForBackDialog = false;
        LevelController.UnlockEntities(Reason);
        C.Services.ProgressService.UpdatePlaytime();
    }

    /// <summary>
    /// The lock under Reason is not released here, because the level is being left rather than
    /// resumed.
    /// </summary>
    private static void Quit(ChallengeLevelController controller)
    {
        AnalyticService.Log(Ev.click_challenge_exit, ChallengeCommands.TargetParams(controller.Desc));
        if (!controller.IsCurrent) return;
        // Stopped before the cancel command runs, so the countdown does not go on during the exit.
        controller.StopTimer();
        C.Game.Execute(EGameCommand.ChallengeCancel, EScreenState.GameScreen);
    }
}
