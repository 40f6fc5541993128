/// <summary>
/// The gallery: a pooled vertical list with one light tile entity per classic level, opened
/// through the loading screen and scrolled to the level opened last.
/// </summary>
public static class MenuController
{
    public const string MENU_SCROLL_NAME = "menu";
    public const string MENU_ITEMS_POOL_KEY = "menuPool";
    public const string TileUidPrefix = "level_number_";
    public const string TileId = "level";
    public static readonly EScreenState containIn = EScreenState.MenuScreen;
    public static readonly string ContainInName = nameof(EScreenState.MenuScreen);

    /// <summary>
    /// Opens the loading screen, waits for showLoadingDuration, opens the menu screen, then polls
    /// until its instance exists. OnMenuScreenReady builds the list and takes the loading screen
    /// away.
    /// </summary>
    public static void LoadMenu()
    {
        var services = C.Services;
        services.ScreenService.OpenLoading();
        var timers = EngineLoop.Current!.Timers;
        timers.After(C.Config.uiConfig.showLoadingDuration, () =>
        {
            var screen = ScreenService.OpenMainScreen(containIn);
            // Declared before the assignment because the callback has to cancel its own
            // subscription.
            Subscription? poll = null;
            poll = timers.EveryFixedUpdate(_ =>
            {
                if (poll!.IsCancelled) return;
                // The screen entity can go away before its instance arrives; polling then ends
                // without building a gallery.
                if (!screen.isEnabled)
                {
                    poll.Cancel();
                    return;
                }
                if (!screen.hasInstance) return;
                // Cancelled before the build, so the gallery is built once for each opening.
                poll.Cancel();
                OnMenuScreenReady(screen);
            });
        });
    }

    private static void OnMenuScreenReady(GameEntity screen)
    {
        var services = C.Services;
        var remote = services.RemoteConfigService;
        // Without a fetched config there is nothing new to apply, and the challenge order stays as
        // it is.
        if (remote.IsFetchedFromRemote)
        {
            remote.TryUpdateConfig(true);
            // The fetched challenge list may differ from the one ordered at launch; the tab shows the new one.
            try
            {
                services.ProgressService.SortChallangeDescs();
            }
            catch (KeyNotFoundException e)
            {
                // The challenge list and its numbers stay as they were; the gallery still opens.
                Log.Warning($"[MenuController] {e.Message}");
                AnalyticService.LogWarning(e.Message);
            }
            ChallengeMetaController.I?.UpdateState();
        }
        var view = screen.instance.value.GetComponent<MenuScreenView>();
        // The loading screen is hidden on this early exit too, otherwise it would stay over the
        // menu.
        if (view?.ScrollRect is not { } scrollRect || scrollRect.Content is not { } content)
        {
            Log.Warning("MenuController: the menu screen has no gallery list");
            services.ScreenService.HideLoading();
            return;
        }
        var scroll = C.Game.CreateEntity();
        scroll.AddContainsIn(ContainInName);
        // The scroll entity's view is the list's content object; a CanvasView is added only if the
        // template has none.
        scroll.AddView(content.GameObject.GetComponent<CanvasView>() ?? content.GameObject.AddComponent<CanvasView>());
        // A scroll rect without its own viewport uses its own rectangle as the visible area.
        var viewport = (scrollRect.Viewport ?? scrollRect.Transform).Rect;
        scroll.AddScroll(MENU_SCROLL_NAME, scrollRect, C.Config.menuScrollConfig, new Rect(viewport.X, viewport.Y, viewport.Width, viewport.Height));
        scroll.AddPooledScroll(MENU_ITEMS_POOL_KEY);
        InitMenu(scroll);
        services.ScreenService.HideLoading();
    }

    /// <summary>
    /// Creates one entity per level descriptor, without a view; views come from the pool later
    /// through UpdatePooled. The scroll entity must already have its scroll component, since its
    /// name is used to count the items.
    /// </summary>
    public static void InitMenu(GameEntity scroll)
    {
        var game = C.Game;
        var descs = C.Services.ProgressService.LevelDescs;
        GameEntity? last = null;
        for (var i = 0; i < descs.Count; i++)
        {
            var d = descs[i];
            var tile = game.CreateEntity();
            tile.AddContainsIn(ContainInName);
            tile.AddPoolItem(MENU_ITEMS_POOL_KEY);
            // The index is the place in LevelDescs, starting at 0, and FirstTile relies on that.
            // Both vectors start at zero.
            tile.AddScrollItem(MENU_SCROLL_NAME, i, Vector2.Zero, Vector2.Zero);
            tile.isMenuItem = true;
            tile.AddLevelDesc(d.id, d);
            tile.AddUID(TileUidPrefix + d.MenuNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
            tile.AddId(TileId);
            // If several levels report being last opened, the one latest in the list wins.
            if (d.IsLastOpened()) last = tile;
        }
        // Comes after the loop because the size depends on the number of tiles: 200 descriptors
        // give a count of 200.
        ScrollCommands.UpdateContainerSize(game.GetEntitiesWithScrollItem(scroll.scroll.name).Count, scroll);
        // The placing is deferred, so the scroll entity may have been disabled in the meantime,
        // for instance by UnloadMenu; hence the check inside.
        void PlaceViews() => scroll.TryAddWaitAllSystems(() =>
        {
            if (scroll.isEnabled) ScrollCommands.UpdatePooled(scroll);
        });
        // With no last opened level (a new player) the list starts at its top.
        var target = last ?? (descs.Count > 0 ? FirstTile(game) : null);
        // A duration of 0 jumps to the tile without a visible scroll. PlaceViews is handed over as
        // the callback; with no tiles at all it is called directly.
        if (target != null) ScrollCommands.ScrollToEntity(target, 0, PlaceViews);
        else PlaceViews();
    }

    /// <summary>
    /// Finds the tile by index, since the lookup returns a set whose order can't be relied on.
    /// Gives null when no tile has index 0.
    /// </summary>
    private static GameEntity? FirstTile(GameContext game)
    {
        foreach (var e in game.GetEntitiesWithScrollItem(MENU_SCROLL_NAME))
            if (e.scrollItem.index == 0) return e;
        return null;
    }

    /// <summary>
    /// Returns the tile views to the pool first, then marks the menu's entities as destroyed, so
    /// the pooled views are kept for the next opening.
    /// </summary>
    public static void UnloadMenu()
    {
        C.Services.PoolService.DespawnAllToPool(MENU_ITEMS_POOL_KEY);
        foreach (var e in GetEntities().ToArray())
            if (e.isEnabled) e.isDestroyed = true;
    }

    /// <summary>
    /// Only raises the refresh flag; it is removed again at cleanup, so a later call triggers a new
    /// refresh.
    /// </summary>
    public static void UpdateItems()
    {
        foreach (var e in C.Game.GetGroup(GameMatcher.MenuItem).GetEntities())
            e.isMenuItemsRefresh = true;
    }

    public static void LockEntities() => SetLocked(true);

    public static void UnlockEntities() => SetLocked(false);

    /// <summary>
    /// Finds entities by the ContainsIn name, so whatever is created for the menu must carry
    /// ContainInName to be locked and unloaded with it.
    /// </summary>
    public static HashSet<GameEntity> GetEntities() => C.Game.GetEntitiesWithContainsIn(ContainInName);

    private static void SetLocked(bool locked)
    {
        // Works on a copy, so changes to the set during the loop can't break it, and skips
        // entities already disabled.
        foreach (var e in GetEntities().ToArray())
            if (e.isEnabled) e.isLocked = locked;
    }
}
