/// <summary>Keeps the LastMatched flag on the newest matched board piece only.</summary>
public sealed class UpdateLastMatchedSystem : ReactiveSystem<GameEntity>
{
    private readonly GameContext _context;
    private readonly IGroup<GameEntity> _lastPiece;
    private readonly List<GameEntity> _buffer = new();

    public UpdateLastMatchedSystem(Contexts contexts) : base(contexts.game)
    {
        _context = contexts.game;
        _lastPiece = _context.GetGroup(GameMatcher.LastMatched);
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Matched.Added());

    protected override bool Filter(GameEntity entity) => _context.hasLevel && entity.hasMatched && entity.hasPiece;

    protected override void Execute(List<GameEntity> entities)
    {
        _buffer.Clear();
        // Copied out before the loop, because clearing the flag takes the entity out of the group
        // that is being read.
        _buffer.AddRange(_lastPiece.GetEntities());
        foreach (var entity in _buffer) entity.isLastMatched = false;
        _buffer.Clear();
        // Comes after the clearing loop, so a piece that already held the flag gets it back. When
        // three pieces are collected in one run, the third takes it.
        entities[^1].isLastMatched = true;
    }
}
