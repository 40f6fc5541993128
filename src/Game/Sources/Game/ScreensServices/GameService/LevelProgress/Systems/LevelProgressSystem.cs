/// <summary>
/// Turns matched board pieces into the level's progress: the matched counts, the next section when
/// the current one is done, and the completion when nothing is left to match.
/// </summary>
public sealed class LevelProgressSystem : ReactiveSystem<GameEntity>
{
    private readonly GameContext _context;
    private readonly IGroup<GameEntity> _notMathedPieces;
    private readonly IGroup<GameEntity> _matchedPieces;
    private readonly List<GameEntity> _bufferMatchedPieces = new();

    public LevelProgressSystem(Contexts contexts) : base(contexts.game)
    {
        _context = contexts.game;
        _notMathedPieces = _context.GetGroup(GameMatcher.AllOf(GameMatcher.Section, GameMatcher.Piece).NoneOf(GameMatcher.Matched));
        _matchedPieces = _context.GetGroup(GameMatcher.AllOf(GameMatcher.Section, GameMatcher.Piece, GameMatcher.Matched));
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.Matched.Added());

    protected override bool Filter(GameEntity entity) => _context.hasLevel && entity.hasMatched && entity.hasPiece;

    protected override void Execute(List<GameEntity> entities)
    {
        var controller = LevelController.I;
        var level = _context.levelEntity!;
        var item = entities[0];
        var section = level.hasLevelSectionIndex ? level.levelSectionIndex.value : 0;

        if (_notMathedPieces.Count == 0)
        {
            controller?.OnFinal();
            return;
        }

        var left = 0;
        foreach (var piece in _notMathedPieces.GetEntities())
            if (piece.section.index == section) left++;

        var matched = _matchedPieces.Count;
        if (level.hasLevelProgress) level.ReplaceLevelProgress(matched);

        var desc = _context.level.desc;
        if (desc is ProgressService.ChallengeLevelDesc && !item.matched.isForce && _context.hasChallengeMeta)
        {
            var byPlayer = 0;
            _bufferMatchedPieces.Clear();
            _bufferMatchedPieces.AddRange(_matchedPieces.GetEntities());
            foreach (var piece in _bufferMatchedPieces)
                if (!piece.matched.isForce) byPlayer++;
            _bufferMatchedPieces.Clear();
            Log.Info($"ReplaceChallengeProgress {byPlayer}");
            var meta = _context.challengeMetaEntity!;
            if (meta.hasChallengeProgress) meta.ReplaceChallengeProgress(byPlayer);
        }

        var isTutorial = desc.MenuNumber == 1 && !desc.IsCompleted;
        if (isTutorial) AnalyticService.Tutorial(matched + section + 2);
        if (left > 0) return;

        level.ReplaceLevelSectionIndex(NextPlayableSection(section));
        if (isTutorial) AnalyticService.Tutorial(matched + section + 3);
        if (!item.matched.isForce) controller?.OnSection(false);
    }

    /// <summary>
    /// The first section after this one that still has a piece to match. A section with none (all
    /// its pieces turned into effects, or placed before) is passed over, or the level could never end.
    /// </summary>
    private int NextPlayableSection(int section)
    {
        int after = int.MaxValue, any = int.MaxValue;
        foreach (var piece in _notMathedPieces.GetEntities())
        {
            var s = piece.section.index;
            if (s > section && s < after) after = s;
            if (s < any) any = s;
        }
        if (after != int.MaxValue) return after;
        return any != int.MaxValue ? any : section + 1;
    }
}
