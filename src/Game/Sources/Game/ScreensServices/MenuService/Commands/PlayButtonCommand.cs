/// <summary>Starts the current level: the dialog goes, the loading screen comes, the gallery is torn down, then the level loads.</summary>
public sealed class PlayButtonCommand : IGameCommand
{
    public const float LevelLoadDelay = 1;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Debug("PlayButtonCommand");
        services.ScreenService.HideScreen(screenState);
        services.ScreenService.OpenLoading();
        var timers = EngineLoop.Current!.Timers;
        timers.After(C.Config.uiConfig.showLoadingDuration, () =>
        {
            MenuController.UnloadMenu();
            timers.After(LevelLoadDelay, LevelController.LoadLevel);
        });
    }
}
