/// <summary>Back to the gallery under the loading screen, dropping cached bundles no preview holds.</summary>
public sealed class ReturnToMenuCommand : IGameCommand
{
    public const float UnloadMenuDelay = 0.1f;
    public const float LoadMenuDelay = 0.4f;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("ReturnToMenuCommand");
        LevelController.LockEntities("return_to_menu_command");
        LevelController.I?.BeginLeaving();
        LevelController.OnHideLevel();
        services.ScreenService.OpenLoading();
        EngineLoop.Current!.Timers.After(C.Config.uiConfig.showLoadingDuration, () =>
        {
            LevelController.I?.UnloadLevel();
            if (GameHost.Current.IsInternetReachable) PruneBundleCache(services.BundleService.DiskCache);
            LeaveToMenu();
        });
    }

    /// <summary>The gallery's unload and load, 0.1 s and 0.4 s from now.</summary>
    public static void LeaveToMenu()
    {
        var timers = EngineLoop.Current!.Timers;
        timers.After(UnloadMenuDelay, () => MenuController.UnloadMenu());
        timers.After(LoadMenuDelay, () => MenuController.LoadMenu());
    }

    /// <summary>Unloads the loaded bundles and keeps on disk only the bundles of the previews held in memory.</summary>
    public static void PruneBundleCache(PicturePuzzle.Engine.Net.DiskCache? cache)
    {
        var unloaded = LoadedBundle.UnloadAll();
        Log.Info($"unloaded bundles: {unloaded}");
        if (cache == null) return;
        var previews = BundleCache.GetStorage(BundleCache.PreviewStorage);
        Log.Info($"path: {cache.Root}");
        foreach (var key in cache.Keys())
        {
            Log.Info($"dir: {key}");
            var name = key[(key.LastIndexOf('/') + 1)..];
            if (name.Length == 0 || previews?.IsContainBundle(name) == true) continue;
            if (cache.Remove(key)) Log.Info($"delete path: {key}");
        }
    }
}
