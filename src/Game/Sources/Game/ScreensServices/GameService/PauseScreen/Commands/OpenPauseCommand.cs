/// <summary>
/// Opens the pause dialog, marks the level controller as paused and holds the level under
/// LockPlacement. It backs out when a back or hint dialog is the current screen, when the level is
/// completed, or when a pause screen already exists.
/// </summary>
public sealed class OpenPauseCommand : IGameCommand
{
    public const string LockPlacement = "on_pause_command";

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("OpenPauseCommand");
        var screens = services.ScreenService;
        var newest = screens.GetCurrentScreen();
        if (newest is { hasScreen: true } && newest.screen.screen is EScreenState.GameBackDialogScreen or EScreenState.ForceHintDialogScreen
                or EScreenState.HintDialogScreen)
        {
            Log.Info("OpenPauseCommand: return 1");
            return;
        }
        var level = C.Game.levelEntity;
        // With no level entity this pattern fails, so the dialog still opens.
        if (level is { isLevelCompleted: true })
        {
            Log.Info($"OpenPauseCommand: return 2 {level}");
            return;
        }
        var open = screens.GetScreenEnt(EScreenState.PauseScreen);
        if (open != null)
        {
            Log.Info($"OpenPauseCommand: {open}");
            return;
        }
        Log.Info("OpenPauseCommand: ");
        ScreenService.OpenModalScreen(EScreenState.PauseScreen);
        // PauseCommands.Close clears this flag again.
        if (LevelController.I is { } controller) controller.IsPaused = true;
        LevelDialogLock.HoldLevel(LockPlacement, "PauseScreen loaded");
    }
}
