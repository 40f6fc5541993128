/// <summary>Back to the menu without a finish event.</summary>
public sealed class ChallengeReturnCommand : IGameCommand
{
    public const string GameBackScope = nameof(EScreenState.GameBackDialogScreen);

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        CommonDialogCommands.LockEntities(GameBackScope);
        ChallengeCommands.HideIfShown(services, EScreenState.CommonDialog);
        // The failed dialog's home button leads here: the dialog must not stay over the gallery.
        ChallengeCommands.HideIfShown(services, EScreenState.ChallengeFailedDialog);
        LevelController.I?.ReturnToMenu();
    }
}
