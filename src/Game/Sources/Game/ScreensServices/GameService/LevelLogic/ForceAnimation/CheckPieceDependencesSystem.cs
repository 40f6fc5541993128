/// <summary>A matched board piece plays its layer's effects and may complete dependency records.</summary>
public sealed class CheckPieceDependencesSystem : ReactiveSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly ForceAnimationService _service;
    private readonly List<GameEntity> _effects = new();

    public CheckPieceDependencesSystem(Contexts contexts, ForceAnimationService service) : base(contexts.game)
    {
        _game = contexts.game;
        _service = service;
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Matched.Added());

    protected override bool Filter(GameEntity entity) =>
        entity.hasMatched && entity.hasPiece && ForceAnimationService.IsForceAnimationLevel(_game);

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var p in entities)
        {
            // A piece with a dependency record is not played here: CheckMatched below fires it
            // once its layers are done.
            if (!p.isEnabled || p.hasPieceDepends) continue;
            var layerId = p.hasLayerId ? p.layerId.value : -1;
            if (_service.TryGetEffectWithLayerId(layerId, _effects))
            {
                // The piece plays once for every effect of its layer that has no record of its own.
                foreach (var effect in _effects)
                    if (!effect.hasPieceDepends) _service.ForcePlayeEffect(p, true);
                // The service fills a buffer of its own for this, and returns at once for layer
                // ids of 0 or less.
                _service.TryPlayByLevel(p, false);
            }
            else
            {
                _service.ForcePlayeEffect(p, true);
                _service.TryPlayByLevel(p, false);
            }
        }
        _effects.Clear();
        // Comes after the whole batch, so a record waiting for layers 3 and 5 fires once even if
        // both were matched together.
        _service.CheckMatched();
    }
}
