/// <summary>
/// Hides the preview dialog, then unlocks the gallery entities that MenuItemCommand locked when the
/// tile was tapped.
/// </summary>
public sealed class LevelPreviewCloseCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        services.ScreenService.HideScreen(EScreenState.LevelPreviewDialog);
        MenuController.UnlockEntities();
    }
}
