/// <summary>Raises the show event of a screen whose object exists.</summary>
public sealed class AfterOpenScreenSystem : ReactiveSystem<GameEntity>
{
    private readonly IGroup<GameEntity> _loadingScreens;

    public AfterOpenScreenSystem(Contexts contexts, Services services) : base(contexts.game)
    {
        // Requiring View here lets KeepUnderLoading read each loading screen's view without a
        // check.
        _loadingScreens = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.LoadingScreen, GameMatcher.View));
    }

    /// <summary>
    /// Reacts to the Instance being added, not to the screen entity being created, so the show
    /// event waits until there is an object to animate.
    /// </summary>
    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Instance.Added());

    /// <summary>
    /// Other entities can receive an Instance too; only validated screens with an asset pass.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasScreen && entity.hasAsset && entity.isScreenValidated;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            // Placed before the show mark, so the screen is already behind the loading screen when
            // its opening starts.
            if (e.isMainScreen) KeepUnderLoading(e);
            e.isShowScreen = true;
        }
    }

    /// <summary>A main screen opened behind the loading screen builds there unseen until the loading screen goes.</summary>
    private void KeepUnderLoading(GameEntity screen)
    {
        if (!screen.hasView || screen.view.value.GameObject?.Transform is not { } t) return;
        foreach (var loading in _loadingScreens)
        {
            var cover = loading.view.value.GameObject?.Transform;
            // Sibling indexes compare only under one parent, so a cover that is destroyed,
            // detached or elsewhere is skipped.
            if (cover == null || cover.GameObject.IsDestroyed || cover.Parent == null || cover.Parent != t.Parent) continue;
            var index = cover.GetSiblingIndex();
            // Later siblings draw on top. With the cover at 2 and the screen at 5, the screen
            // moves to 2 and the cover shifts to 3; a screen already below the cover stays put.
            if (t.GetSiblingIndex() > index) t.SetSiblingIndex(index);
        }
    }
}
