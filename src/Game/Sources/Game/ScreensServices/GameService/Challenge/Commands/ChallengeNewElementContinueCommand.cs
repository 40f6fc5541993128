/// <summary>The new-element dialog's Continue: the dialog goes and the tutorial wait ends.</summary>
public sealed class ChallengeNewElementContinueCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        ChallengeCommands.HideIfShown(services, EScreenState.ChallengeNewElementDialog);
        if (ChallengeLevelController.Current is { IsCurrent: true } controller) controller.DisableWaitForTutorial();
    }
}
