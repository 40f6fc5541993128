/// <summary>
/// Hides the continue dialog without touching the level, then unlocks the menu's entities.
/// </summary>
public sealed class LevelContinueCloseCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        services.ScreenService.HideScreen(EScreenState.LevelContinueDialog);
        MenuController.UnlockEntities();
    }
}
