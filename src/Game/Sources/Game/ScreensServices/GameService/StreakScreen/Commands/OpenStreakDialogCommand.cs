/// <summary>
/// Opens the streak dialog as a modal and locks the menu's entities, with a delayed call unlocking
/// them after UnlockAfterSeconds.
/// </summary>
public sealed class OpenStreakDialogCommand : IGameCommand
{
    public const float UnlockAfterSeconds = 1;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Debug("OpenStreakDialogCommand");
        ScreenService.OpenModalScreen(EScreenState.StreakDialog);
        MenuController.LockEntities();
        Tween.Delay(UnlockAfterSeconds, MenuController.UnlockEntities);
    }
}
