/// <summary>
/// Opens and hides screens. A screen is an entity; the screen systems validate it, load its
/// template and show it. Open means created and not yet hiding.
/// </summary>
public sealed class ScreenService
{
    /// <summary>
    /// All durations are in seconds. A closing modal screen is marked hidden after 0.5 and
    /// destroyed 0.1 later, about 0.6 in total; a main screen takes about 1.1.
    /// </summary>
    public const float MainShowDuration = 1, MainHideDuration = 1;
    public const float ModalShowDuration = 1, ModalHideDuration = 0.5f;
    public const float LoadingShowDuration = 1.5f, LoadingHideDuration = 1.5f;
    /// <summary>From the hidden mark to destruction.</summary>
    public const float DestroyDelay = 0.1f;

    /// <summary>
    /// The three groups leave out entities marked HideScreen, so a screen drops out of every lookup
    /// below as soon as it starts to hide, while its entity still lives.
    /// </summary>
    private readonly IGroup<GameEntity> _mainScreensGroup;
    private readonly IGroup<GameEntity> _modalScreensGroup;
    private readonly IGroup<GameEntity> _loadingScreensGroup;

    public ScreenService(RectTransform screensContainer)
    {
        var game = C.Game;
        // ScreenManager is a unique component, so one service per context sets the container.
        game.SetScreenManager(screensContainer);
        _mainScreensGroup = game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.MainScreen).NoneOf(GameMatcher.HideScreen));
        _modalScreensGroup = game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.ModalScreen).NoneOf(GameMatcher.HideScreen));
        _loadingScreensGroup = game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.LoadingScreen).NoneOf(GameMatcher.HideScreen));
    }

    /// <summary>The template of a state: states from 1000 up share the common dialog's.</summary>
    public static string TemplatePath(EScreenState state) =>
        "Screens/" + ((int)state >= (int)EScreenState.CommonDialog ? nameof(EScreenState.CommonDialog) : state.ToString());

    /// <summary>
    /// Only creates and marks the entity; it does not hide the main screen already open. That is
    /// left to HideAllMainScreensExcept.
    /// </summary>
    public static GameEntity OpenMainScreen(EScreenState screen)
    {
        Log.Debug($"OpenMainScreen {screen}");
        MainThreadTrail.Screen = screen.ToString();
        var e = Create(screen, MainShowDuration, MainHideDuration);
        e.isMainScreen = true;
        LogOpening(e);
        return e;
    }

    public static GameEntity OpenModalScreen(EScreenState screen) => OpenModalScreen(screen, null);

    /// <summary>A modal screen whose common-dialog settings are attached before its opening is logged.</summary>
    public static GameEntity OpenModalScreen(EScreenState screen, DialogSettings? dialog)
    {
        Log.Debug($"OpenModalScreen {screen}");
        MainThreadTrail.Screen = screen.ToString();
        var e = Create(screen, ModalShowDuration, ModalHideDuration);
        e.isModalScreen = true;
        // Has to come before LogOpening, which takes the event from these settings; added later, a
        // keyed dialog would be logged as a plain open_screen.
        if (dialog != null) e.AddCommonDialogData(dialog);
        LogOpening(e);
        return e;
    }

    public static DialogSettings OpenDialog() => new();

    /// <summary>
    /// Returns null when a loading screen is already open. One that is fading out no longer counts,
    /// so a new one can start beside it.
    /// </summary>
    public GameEntity? OpenLoading()
    {
        if (_loadingScreensGroup.Count > 0) return null;
        var e = Create(EScreenState.LoadingFast, LoadingShowDuration, LoadingHideDuration);
        e.isLoadingScreen = true;
        LogOpening(e);
        return e;
    }

    /// <summary>
    /// Hides the one loading screen that GetLoadingScreen finds, and does nothing when none is
    /// open.
    /// </summary>
    public void HideLoading()
    {
        var e = GetLoadingScreen();
        if (e != null) HideScreen(e);
    }

    /// <summary>
    /// Takes every loading screen out of sight at once, a fading one too, and ends it without waiting
    /// out its closing clip: for a dialog that must not open beside it.
    /// </summary>
    public void RemoveLoading()
    {
        // Uses its own group because _loadingScreensGroup leaves out screens that are already
        // hiding, and those must go too.
        foreach (var e in C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.LoadingScreen)).GetEntities())
        {
            // An entity whose template has not loaded has no instance yet, so there is nothing to
            // switch off.
            if (e.hasInstance) e.instance.value.SetActive(false);
            // For a screen already fading this starts a second pair of timers beside the first;
            // the isEnabled checks in HideScreen let the later pair end quietly.
            HideScreen(e, 0);
        }
    }

    public GameEntity? GetLoadingScreen() => _loadingScreensGroup.GetLastIdentifyId();

    public bool IsLoadingShowing() => _loadingScreensGroup.Count > 0;

    public void HideScreen(GameEntity e) => HideScreen(e, e.screen.hideDuration);

    /// <summary>
    /// Closes a screen in three steps: the HideScreen mark now, HiddenScreen after hideDuration,
    /// and the destroyed mark DestroyDelay later. It needs a running EngineLoop for the timers.
    /// </summary>
    private static void HideScreen(GameEntity e, float hideDuration)
    {
        Log.Debug($"[ScreenSystem] HideScreen {e}");
        if (!e.isHideScreen) e.isHideScreen = true;
        var timers = EngineLoop.Current!.Timers;
        timers.After(hideDuration, () =>
        {
            // The entity may have been destroyed while the timer ran, and Entitas throws when a
            // disabled entity is changed.
            if (!e.isEnabled) return;
            e.isHiddenScreen = true;
            timers.After(DestroyDelay, () =>
            {
                if (e.isEnabled) e.isDestroyed = true;
            });
        });
    }

    /// <summary>
    /// The returned entity is still alive but already hiding; null means no open main or modal
    /// screen has this state.
    /// </summary>
    public GameEntity? HideScreen(EScreenState screenType)
    {
        Log.Debug($"[ScreenSystem] EScreenState {screenType}");
        var e = GetScreenEnt(screenType);
        if (e == null)
        {
            Log.Warning($"[ScreenSystem] HideScreen {screenType} not found");
            return null;
        }
        HideScreen(e);
        return e;
    }

    /// <summary>
    /// Searches main screens first, then modal ones. Loading screens are not searched, so they need
    /// GetLoadingScreen.
    /// </summary>
    public GameEntity? GetScreenEnt(EScreenState screenType) =>
        _mainScreensGroup.GetLastIdentifyId(e => e.screen.screen == screenType)
        ?? _modalScreensGroup.GetLastIdentifyId(e => e.screen.screen == screenType);

    /// <summary>
    /// Modal screens come first because they are stacked over the main one; the main screen counts
    /// only when no modal is open.
    /// </summary>
    public GameEntity? GetCurrentScreen() => _modalScreensGroup.GetLastIdentifyId() ?? _mainScreensGroup.GetLastIdentifyId();

    public GameEntity? GetMainScreenEnt() => _mainScreensGroup.GetLastIdentifyId();

    public void HideAllMainScreensExcept(GameEntity screen) => HideAllExcept(_mainScreensGroup, screen);

    public void HideAllLoadingScreensExcept(GameEntity screen) => HideAllExcept(_loadingScreensGroup, screen);

    private void HideAllExcept(IGroup<GameEntity> group, GameEntity screen)
    {
        var keep = screen.hasScreenId ? screen.screenId.value : -1;
        // HideScreen takes entities out of this group, so the loop runs over the array from
        // GetEntities and not over the changing group. Entities without an id are hidden as well.
        foreach (var e in group.GetEntities())
            if (!e.hasScreenId || e.screenId.value != keep) HideScreen(e);
    }

    /// <summary>
    /// Sets no kind, so the caller must mark the entity main, modal or loading, or none of the
    /// groups will find it. The id added here is what HideAllExcept compares.
    /// </summary>
    private static GameEntity Create(EScreenState screen, float showDuration, float hideDuration)
    {
        var e = C.Game.CreateEntity();
        e.AddScreen(screen, showDuration, hideDuration);
        return e.WithScreenId();
    }

    /// <summary>
    /// Runs last in each opener, because it reads components that were added before it.
    /// </summary>
    private static void LogOpening(GameEntity e)
    {
        // A keyed common dialog is logged by its own key instead of the screen's state.
        if (e.hasCommonDialogData && e.commonDialogData.settings.AnalyticsKey != Ev.None)
        {
            var settings = e.commonDialogData.settings;
            var props = string.IsNullOrEmpty(settings.Placement)
                ? null
                : new Dictionary<string, object?> { ["placement"] = settings.Placement };
            AnalyticService.Log(settings.AnalyticsKey, props);
            return;
        }
        AnalyticService.Log(Ev.open_screen, e.screen.screen.ToString());
    }
}
