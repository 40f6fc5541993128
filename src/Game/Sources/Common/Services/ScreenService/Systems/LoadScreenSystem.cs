/// <summary>Asks for a validated screen's template under the screens container.</summary>
public sealed class LoadScreenSystem : ReactiveSystem<GameEntity>
{
    private readonly GameContext _game;

    public LoadScreenSystem(Contexts contexts, Services services) : base(contexts.game)
    {
        _game = contexts.game;
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.ScreenValidated.Added());

    /// <summary>
    /// A collected entity is tested again just before Execute, so one that has lost its screen or
    /// its flag meanwhile is skipped and e.screen can be read below without a check.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasScreen && entity.isScreenValidated;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities)
        {
            // Add expects the component to be absent. A screen comes through once, because
            // TryHideScreensSystem passes over entities that already have an asset.
            e.AddAnchorPosition(Vector3.Zero);
            e.AddParent(_game.screenManager.container);
            e.AddAsset(ScreenService.TemplatePath(e.screen.screen));
        }
    }
}
