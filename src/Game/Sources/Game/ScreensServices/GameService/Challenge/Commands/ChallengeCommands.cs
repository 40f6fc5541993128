/// <summary>Shared steps of the challenge commands.</summary>
public static class ChallengeCommands
{
    public const float StepDelay = 0.1f;

    /// <summary>"level", "level_id", "target" and "target_value" of a challenge level.</summary>
    public static Dictionary<string, object?> TargetParams(ProgressService.BaseLevelDesc desc) => new()
    {
        ["level"] = desc.MenuNumber,
        ["level_id"] = desc.LevelId,
        ["target"] = desc.LevelTarget.ToString(),
        ["target_value"] = desc.GetLevelTargetValue(desc.LevelTarget),
    };

    /// <summary>Hides the newest screen of the state unless none is open or it is already hiding.</summary>
    public static void HideIfShown(Services services, EScreenState state)
    {
        var screen = services.ScreenService.GetScreenEnt(state);
        if (screen is { isEnabled: true, isHideScreen: false }) services.ScreenService.HideScreen(screen);
    }

    /// <summary>Under the loading screen: unload the level, then go on 0.1 s later.</summary>
    public static void UnloadUnderLoading(Services services, string reason, Action then)
    {
        LevelController.LockEntities(reason);
        LevelController.I?.BeginLeaving();
        services.ScreenService.OpenLoading();
        HideIfShown(services, EScreenState.ChallengeFailedDialog);
        var timers = EngineLoop.Current!.Timers;
        timers.After(C.Config.uiConfig.showLoadingDuration, () =>
        {
            LevelController.OnHideLevel();
            LevelController.I?.UnloadLevel();
            timers.After(StepDelay, then);
        });
    }
}
