/// <summary>
/// A too-hard piece revealed as an effect plays its layer's other effects as a match would, and
/// counts as done for the dependency records.
/// </summary>
public sealed class CheckEffectFromPieceDependenciesSystem : ReactiveSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly ForceAnimationService _service;
    private readonly List<GameEntity> _buffer = new();

    public CheckEffectFromPieceDependenciesSystem(Contexts contexts, ForceAnimationService service) : base(contexts.game)
    {
        _game = contexts.game;
        _service = service;
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.EffectFromPieceAdded.Added());

    /// <summary>
    /// Layer ids of 0 or less are left out, and so are effects with a dependency record, which
    /// CheckMatched fires instead.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.hasEffect && !entity.hasPieceDepends && entity.hasLayerId && entity.layerId.value > 0 &&
        ForceAnimationService.IsForceAnimationLevel(_game);

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var x in entities)
        {
            if (!x.isEnabled || !x.hasLayerId) continue;
            // The hide flag of the revealed effect is handed on to the others of its layer;
            // without a hide view it is false.
            var isForce = x.hasHideView && x.hideView.isForce;
            _service.TryGetEffectWithLayerId(x.layerId.value, _buffer);
            foreach (var y in _buffer)
                if (!y.hasPieceDepends && !y.isEffectFromPieceAdded) _service.ForcePlayeEffect(y, isForce);
        }
        _buffer.Clear();
        // Runs after the loop, when the revealed layers already count through the service's group.
        _service.CheckMatched();
    }
}
