/// <summary>The back dialog's Quit: the level is cancelled (finish event "Exited"), then the menu.</summary>
public sealed class ChallengeCancelCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        CommonDialogCommands.LockEntities(ChallengeReturnCommand.GameBackScope);
        ChallengeCommands.HideIfShown(services, EScreenState.CommonDialog);
        ChallengeCommands.HideIfShown(services, EScreenState.ChallengeBackDialog);
        LevelController.I?.CancelLevel(screenState);
    }
}
