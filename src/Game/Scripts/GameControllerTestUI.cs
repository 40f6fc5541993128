/// <summary>
/// A reduced controller for trying the screens without any outside service: it builds the services
/// and the systems in one go at start, and runs the systems every frame. It takes the place of
/// <see cref="GameController"/> in a scene; the two cannot share one, as both own the game context's
/// services and systems.
/// </summary>
public sealed class GameControllerTestUI : Behaviour
{
    public ScriptableGameConfig gameConfig = null!;
    public MainSceneLinksService _mainSceneLinksService = null!;

    private Contexts _contexts = null!;
    private Systems? _systems;
    private Services? _services;

    protected override void Start()
    {
        var loop = GameObject.Scene!.Loop;
        loop.Resources.HalfResolutionTextures = loop.Facts.MaxTextureSize <= 2048;
        // The root canvas already draws in world space.
        _contexts = Contexts.sharedInstance;
        _contexts.config.SetConfig(gameConfig);
        _services = new Services(_mainSceneLinksService);
        _contexts.game.SetServices(_services);
        BundleCache.RegisterStorage(new CacheStorage("preview", CacheStorage.CacheType.ByMemory, 2));
        BundleCache.RegisterStorage(new CacheStorage("level", CacheStorage.CacheType.Stack, 2));
        _systems = new Systems(_contexts, _services);
        _contexts.game.SetSystems(_systems);
        _systems.Initialize();
    }

    protected override void Update()
    {
        if (_systems == null) return;
        _systems.Execute();
        _systems.Cleanup();
    }

    protected override void OnDestroy() => _systems?.TearDown();
}
