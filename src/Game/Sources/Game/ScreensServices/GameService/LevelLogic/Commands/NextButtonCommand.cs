/// <summary>After a completed level: the review prompt, then out of the level to the gallery.</summary>
public sealed class NextButtonCommand : IGameCommand
{
    public const float StepDelay = 0.1f;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("NextButtonCommand");
        // Taken now because the delayed review prompt below still needs its menu number.
        var desc = C.Game.level.desc;
        AnalyticService.Log(Ev.click_game_next, LevelController.LevelParams(desc));
        LevelController.LockEntities("next_button_command");
        LevelController.I?.BeginLeaving();
        LevelController.OnHideLevel();
        services.ScreenService.OpenLoading();
        var timers = EngineLoop.Current!.Timers;
        // The steps are nested so they run in order: with a loading duration of 1 s, the prompt
        // comes at 1 s, the unload at 1.1 s and the menu load at 1.2 s, all counted from the
        // press.
        timers.After(C.Config.uiConfig.showLoadingDuration, () =>
        {
            RateUsService.TryShowRateUsDialog(desc.MenuNumber);
            timers.After(StepDelay, () =>
            {
                LevelController.I?.UnloadLevel();
                timers.After(StepDelay, () => MenuController.LoadMenu());
            });
        });
    }
}
