/// <summary>
/// From the end of start-up to the first real screen: the launch screen, a pause of two seconds
/// once it shows, then level 1 on the very first session or the menu gallery.
/// </summary>
public sealed class LaunchSystem : IInitializeSystem
{
    public const float LaunchPauseSeconds = 2;
    public const float MenuDelaySeconds = 1;
    public const int TargetFrameRate = 60;

    private readonly Contexts _contexts;

    public LaunchSystem(Contexts contexts)
    {
        _contexts = contexts;
    }

    public void Initialize()
    {
        AnalyticService.LogDebug("launcher_system_started");
        var loop = EngineLoop.Current!;
        loop.TargetFrameRate = TargetFrameRate;
        // The desktop has a single pointer, so multi-touch is off by construction.
        Log.Debug("LaunchSystem");
        var launchScreen = ScreenService.OpenMainScreen(EScreenState.LaunchScreen);
        launchScreen.AddWaitCondition(() => launchScreen.hasInstance,
            () => EngineLoop.Current!.Timers.After(LaunchPauseSeconds, Launch));
    }

    private void Launch()
    {
        var services = C.Services;
        services.RemoteConfigService.TryUpdateConfig(true);
        try
        {
            services.ProgressService.SortChallangeDescs();
        }
        catch (KeyNotFoundException e)
        {
            // The challenge list and its numbers stay as they were.
            GameHost.Current.LogWarning("[LaunchSystem] " + e.Message);
            AnalyticService.LogWarning(e.Message);
        }
        _ = new ChallengeMetaController();
        PrivacyConsent.WhenGiven(() => LoadGame(services));
    }

    private void LoadGame(Services services)
    {
        if (services.ProgressService.IsFirstSession) LoadLevel(services);
        else LoadMenu();
    }

    private void LoadLevel(Services services)
    {
        AnalyticService.LogDebug("load_level_1");
        var first = services.ProgressService.LevelDescs[0];
        _contexts.game.ReplaceLevel(first.id, first);
        services.ScreenService.OpenLoading();
        EngineLoop.Current!.Timers.After(C.Config.uiConfig.showLoadingDuration, () =>
        {
            AnalyticService.LogDebug("load_level_2");
            HandOverToLevel();
        });
    }

    private static void LoadMenu() =>
        EngineLoop.Current!.Timers.After(MenuDelaySeconds, () =>
        {
            AnalyticService.LogDebug("load_menu");
            HandOverToMenu();
        });

    private static void HandOverToLevel() => LevelController.LoadLevel();

    private static void HandOverToMenu() => MenuController.LoadMenu();
}
