/// <summary>Completes the level at once, as if its last piece had been matched; without a level in play it does nothing.</summary>
public sealed class DebugDialogCompleteCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        services.ScreenService.HideScreen(EScreenState.DebugDialog);
        if (LevelController.I is not { IsCurrent: true } controller || C.Game.levelEntity is not { isEnabled: true } level || level.isLevelCompleted)
        {
            Log.Warning("[Debug] complete: no level in play");
            return;
        }
        controller.OnFinal();
    }
}
