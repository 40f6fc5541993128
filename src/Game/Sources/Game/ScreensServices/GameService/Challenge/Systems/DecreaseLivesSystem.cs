/// <summary>A miss costs one life while a challenge run is active; the last one fails the run.</summary>
public sealed class DecreaseLivesSystem : ReactiveSystem<GameEntity>
{
    private readonly GameContext _game;

    public DecreaseLivesSystem(Contexts contexts) : base(contexts.game)
    {
        _game = contexts.game;
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.OnMissPieceEvent.Added());

    /// <summary>
    /// Misses outside a challenge run are dropped here, which is what lets Execute read the core
    /// and the meta state without null checks.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        _game.hasChallengeCore && _game.challengeMetaEntity is { hasChallengeState: true };

    /// <summary>
    /// The list is not counted, so two misses gathered into one run of the system cost a single
    /// life.
    /// </summary>
    protected override void Execute(List<GameEntity> entities)
    {
        var state = _game.challengeMetaEntity!.challengeState.state;
        if (state != EChallengeStates.Started && state != EChallengeStates.Revived) return;
        var core = _game.challengeCore;
        // A level that began with no lives stops here, so its misses never reach the out-of-lives
        // failure below.
        if (core.lives <= 0) return;
        core.lives -= 1;
        _game.challengeCoreEntity!.isOnLivesDecreasedEvent = true;
        if (core.lives == 0) (LevelController.I as ChallengeLevelController)?.OnTryToFailed(EChallengeStates.FailOutOfLives);
    }
}
