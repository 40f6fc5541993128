/// <summary>The challenge start at every section start: the full time again, the progress from 0, the run started.</summary>
public sealed class ChallengeHideTasksViewCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) => StartChallenge(services);

    public static void StartChallenge(Services services)
    {
        Log.Info("ChallengeHideTasksViewCommand");
        ChallengeCommands.HideIfShown(services, EScreenState.ChallengeTasksDialog);
        var game = C.Game;
        var meta = game.challengeMetaEntity;
        if (meta == null || ChallengeLevelController.Current is not { IsCurrent: true } controller) return;
        var settings = controller.ChallengeDesc.Settings;
        // Removed and added again, so views waiting for its arrival see it.
        if (meta.hasChallengeTime) meta.RemoveChallengeTime();
        meta.AddChallengeTime(settings.TimeS);
        if (settings.TimeS > 0 && settings.Lives == 0)
        {
            controller.StartTimer(settings.TimeS);
            if (game.hasChallengeCore) game.challengeCore.addedTimeS = settings.TimeS;
        }
        if (meta.hasChallengeProgress) meta.RemoveChallengeProgress();
        meta.AddChallengeProgress(controller.Desc, controller.InitedPiecesCount, 0);
        meta.ReplaceChallengeState(EChallengeStates.Started);
    }
}
