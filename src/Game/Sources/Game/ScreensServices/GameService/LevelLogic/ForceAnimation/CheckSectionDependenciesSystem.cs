/// <summary>A new current section fires the dependency records that wait for it.</summary>
public sealed class CheckSectionDependenciesSystem : ReactiveSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly ForceAnimationService _service;
    private readonly IGroup<GameEntity> _waiting;
    private readonly List<GameEntity> _buffer = new();

    public CheckSectionDependenciesSystem(Contexts contexts, ForceAnimationService service) : base(contexts.game)
    {
        _game = contexts.game;
        _service = service;
        // Setting the completed flag takes an entity out of this group, which is why Execute loops
        // over a copy.
        _waiting = _game.GetGroup(GameMatcher.AllOf(GameMatcher.PieceDepends).NoneOf(GameMatcher.PieceDependsCompleted));
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.LevelSectionIndex);

    protected override bool Filter(GameEntity entity) =>
        entity.hasLevelSectionIndex && ForceAnimationService.IsForceAnimationLevel(_game);

    protected override void Execute(List<GameEntity> entities)
    {
        // The collected entities only signal the change; the section number is read from the level
        // entity.
        var level = _game.levelEntity;
        if (level is not { hasLevelSectionIndex: true }) return;
        var current = level.levelSectionIndex.value;
        _waiting.GetEntities(_buffer);
        try
        {
            foreach (var e in _buffer)
            {
                if (!e.isEnabled || !e.hasPieceDepends || e.isPieceDependsCompleted) continue;
                var section = e.pieceDepends.settings.Section;
                // A section of 0 or less means the record does not wait for a section. With
                // current at 2, records for sections 1 and 2 fire and one for 3 stays, so a jump
                // over a section still fires its records.
                if (section <= 0 || section > current) continue;
                // Set before playing, so that CheckMatched passes over the record from now on.
                e.isPieceDependsCompleted = true;
                _service.ForcePlayeEffect(e, !e.hasEffect);
            }
        }
        finally
        {
            _buffer.Clear();
        }
    }
}
