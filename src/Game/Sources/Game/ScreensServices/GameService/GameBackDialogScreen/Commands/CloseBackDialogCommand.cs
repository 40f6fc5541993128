public sealed class CloseBackDialogCommand : IGameCommand
{
    public const string UnlockPlacement = "close_back_dialog_command";

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("CloseBackDialogCommand");
        if (ApplovinService.I.IsShowing()) return;
        // Once: a second tap while it hides finds nothing more to do.
        var screen = services.ScreenService.GetScreenEnt(screenState);
        if (screen == null || screen.isHideScreen) return;
        services.ScreenService.HideScreen(screen);
        LevelDialogLock.UnlockLater(UnlockPlacement);
    }
}
