/// <summary>
/// Leaves the level from the back dialog: logs the click, locks and hides the dialog, then cancels
/// the level; ignored while an ad is showing.
/// </summary>
public sealed class BackDialogExitButtonCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info($"BackDialogExitButtonCommand {screenState}");
        if (ApplovinService.I.IsShowing()) return;
        GameBackCommands.LogClick("exit");
        GameBackCommands.LockEntities();
        services.ScreenService.HideScreen(EScreenState.GameBackDialogScreen);
        LevelController.I?.CancelLevel(screenState);
    }
}
