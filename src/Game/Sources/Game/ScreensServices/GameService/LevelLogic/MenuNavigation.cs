/// <summary>
/// Where the level's exits lead: the gallery's load and unload. Until the gallery is part of the
/// game, loading it goes on to the player's next level instead, through the loading screen.
/// </summary>
public static class MenuNavigation
{
    public static Action LoadMenu { get; set; } = LoadNextLevel;
    public static Action UnloadMenu { get; set; } = static () => { };

    /// <summary>The next level to play, or the first when every level is done.</summary>
    public static void LoadNextLevel()
    {
        var services = C.Services;
        var progress = services.ProgressService;
        var next = progress.JustNextLevel ?? (progress.LevelDescs.Count > 0 ? progress.LevelDescs[0] : null);
        if (next == null)
        {
            Log.Error("[MenuNavigation] there is no level to go on to");
            services.ScreenService.HideLoading();
            return;
        }
        services.ScreenService.OpenLoading();
        EngineLoop.current!.timers.After(C.Config.uiConfig.showLoadingDuration, () =>
        {
            C.Game.ReplaceLevel(next.id, next);
            LevelController.LoadLevel();
        });
    }
}
