/// <summary>Fills the pool of gallery tile views once, when the systems start.</summary>
public sealed class RegisterMenuPoolSystem : IInitializeSystem
{
    /// <summary>
    /// Views prepared in advance, not a limit on levels: tiles are light entities that borrow a
    /// view.
    /// </summary>
    public const int PoolSize = 30;

    private readonly Services _services;

    public RegisterMenuPoolSystem(Contexts contexts, Services services)
    {
        _services = services;
    }

    public void Initialize()
    {
        var prefab = _services.MainSceneLinksService.menuItemPrefab;
        if (prefab == null)
        {
            Log.Warning("RegisterMenuPoolSystem: the scene links hold no menu item template; the gallery shows no tiles");
            return;
        }
        // The key must be the one InitMenu gives its tiles and UnloadMenu empties, or the tiles
        // would find no views.
        _services.PoolService.InitPool(MenuController.MENU_ITEMS_POOL_KEY, prefab, PoolSize);
    }
}
