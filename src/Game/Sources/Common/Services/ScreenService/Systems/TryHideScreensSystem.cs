/// <summary>Validates a new screen: a main screen hides the validated main screens, a loading screen the other loading screens.</summary>
public sealed class TryHideScreensSystem : ReactiveSystem<GameEntity>
{
    private readonly Services _services;
    /// <summary>
    /// A screen flagged HideScreen drops out of this group, so a later main screen does not hide it
    /// a second time.
    /// </summary>
    private readonly IGroup<GameEntity> _validatedMainScreens;
    private readonly List<GameEntity> _buffer = new();

    public TryHideScreensSystem(Contexts contexts, Services services) : base(contexts.game)
    {
        _services = services;
        _validatedMainScreens = contexts.game.GetGroup(GameMatcher
            .AllOf(GameMatcher.Screen, GameMatcher.MainScreen, GameMatcher.ScreenValidated)
            .NoneOf(GameMatcher.HideScreen));
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Screen.Added());

    /// <summary>
    /// An entity that already has an asset has been through loading, so replacing its screen
    /// component does not validate it again.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasScreen && !entity.hasAsset;

    protected override void Execute(List<GameEntity> entities)
    {
        var screens = _services.ScreenService;
        foreach (var e in entities)
        {
            if (e.isLoadingScreen)
            {
                screens.HideAllLoadingScreensExcept(e);
            }
            else if (e.isMainScreen)
            {
                // The group is copied first because hiding a screen can change its membership
                // during the loop. It is read afresh for each entity: if main screens A and B
                // arrive in one batch, A is validated first, then found here and hidden by B.
                _validatedMainScreens.GetEntities(_buffer);
                foreach (var other in _buffer)
                {
                    // Names are compared, not entities, so another entity showing the same screen
                    // is reported and still hidden.
                    if (other.screen.screen == e.screen.screen)
                        AnalyticService.LogWarning(e.screen.screen + "_hide_self");
                    if (other != e) screens.HideScreen(other);
                }
                _buffer.Clear();
            }
            // Set last, this flag triggers LoadScreenSystem. A screen that is neither loading nor
            // main gets it without hiding anything.
            e.isScreenValidated = true;
        }
    }
}
