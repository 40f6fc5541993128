/// <summary>Back to the gallery with the exit interstitial first; whatever the ad does, the way goes on.</summary>
public sealed class ReturnToMenuWithInterCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        LevelController.LockEntities("return_to_menu_with_inter_command");
        LevelController.I?.BeginLeaving();
        LevelController.OnHideLevel();
        services.ScreenService.OpenLoading();
        EngineLoop.Current!.Timers.After(C.Config.uiConfig.showLoadingDuration, () =>
        {
            var done = false;
            ApplovinService.I.TryShowInterstitial((_, _) =>
            {
                if (done) return;
                done = true;
                LevelController.I?.UnloadLevel();
                ReturnToMenuCommand.LeaveToMenu();
            }, EAdPlacements.exit);
        });
    }
}
