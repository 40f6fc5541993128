/// <summary>
/// Opens the hint dialog as a modal screen and then holds the level under LockPlacement; a dialog
/// that exists and is not hidden ends it early.
/// </summary>
public sealed class OpenHintDialogCommand : IGameCommand
{
    public const string LockPlacement = "on_hint_dialog_command";

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("OpenHintDialogCommand");
        if (services.ScreenService.GetScreenEnt(EScreenState.HintDialogScreen) is { isHideScreen: false }) return;
        ScreenService.OpenModalScreen(EScreenState.HintDialogScreen);
        LevelDialogLock.HoldLevel(LockPlacement, "HintDialogScreen loaded");
    }
}
