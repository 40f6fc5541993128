/// <summary>
/// Opens the game-back dialog over the level being played: it logs the click, shows the modal
/// screen, locks the entities under LockPlacement and has the playtime updated.
/// </summary>
public sealed class OpenGameBackDialogCommand : IGameCommand
{
    public const string LockPlacement = "open_game_back_dialog_command";

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("OpenGameBackDialogCommand");
        AnalyticService.Log(Ev.click_gamescreen_back, HintCommands.LevelProps());
        ScreenService.OpenModalScreen(EScreenState.GameBackDialogScreen);
        LevelController.LockEntities(LockPlacement);
        services.ProgressService.UpdatePlaytime();
    }
}
