/// <summary>The registry of the game's long-lived services, built once by the scene's controller.</summary>
public class Services
{
    /// <summary>Downloaded bundles are kept here, inside the persistent folder.</summary>
    public const string BundleCacheFolder = "bundles";

    /// <summary>Builds every service in dependency order; the configuration asset must already be in the config context.</summary>
    public Services(MainSceneLinksService mainSceneLinksService)
    {
        Identifiers = new IdentifiersService();
        MainSceneLinksService = mainSceneLinksService;
        ProgressService = new ProgressService(C.Config);
        RemoteConfigService = new RemoteConfigService();
        RemoteStoreService = new RemoteStoreService();
        ScreenService = new ScreenService(mainSceneLinksService.screensContainer);
        BundleService = new BundleService(EngineLoop.Current ?? throw new InvalidOperationException("Services are built inside the running engine loop."),
            GameHost.Current.PackedContentRoot,
            new PicturePuzzle.Engine.Net.DiskCache(Path.Combine(GameHost.Current.PersistentDataPath, BundleCacheFolder)));
        PoolService = new PoolService();
        ForceAnimationService = new ForceAnimationService();
    }

    public MainSceneLinksService MainSceneLinksService { get; set; }
    public IdentifiersService Identifiers { get; set; }
    public ProgressService ProgressService { get; set; }
    public ScreenService ScreenService { get; set; }
    public BundleService BundleService { get; set; }
    public RemoteConfigService RemoteConfigService { get; set; }
    public RemoteStoreService RemoteStoreService { get; set; }
    public PoolService PoolService { get; set; }
    public ForceAnimationService ForceAnimationService { get; set; }
}
