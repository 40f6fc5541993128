/// <summary>Classic deck: releases the shuffled order window by window, one window per section.</summary>
public sealed class LimitedDeckStrategy : DeckStrategyBase
{
    private readonly ProgressService.BaseLevelDesc _desc;
    private readonly Dictionary<int, List<PieceInfo>> _piecesBySections;
    private readonly List<PieceInfo> _registered = new();

    public LimitedDeckStrategy(ProgressService.BaseLevelDesc desc, Dictionary<int, List<PieceInfo>> piecesBySections, Func<IDeckDealer> dealer)
        : base(dealer)
    {
        _desc = desc;
        _piecesBySections = piecesBySections;
    }

    public ProgressService.BaseLevelDesc Desc => _desc;

    public override void RegisterDeckPiece(PieceInfo piece)
    {
        base.RegisterDeckPiece(piece);
        if (!piece.IsMatched) _registered.Add(piece);
    }

    public override int CalculatePrefferedDeckIndex(PieceInfo piece) => piece.DefaultIndex;

    public override Vector2 CalculatePrefferedDeckOffset(int index) => new(300, 0);

    public override bool IsMergedSections() => false;

    /// <summary>
    /// Deals every window up to this section not dealt before. A section left with nothing to play
    /// (all its pieces placed before the level was built) also releases the windows up to the next
    /// section that has something, so the level can go on.
    /// </summary>
    public override void OnSection(int section)
    {
        LevelLog.Info("SpawnDeckPieces");
        var upTo = LevelLogicTools.TryGetNextPlayableSection(_registered, section, int.MaxValue, out var next) ? next : section;
        var collected = new List<PieceInfo>();
        for (var k = 0; k <= upTo; k++)
        {
            if (!_piecesBySections.TryGetValue(k, out var window)) continue;
            foreach (var piece in window)
                if (!piece.IsMatched) collected.Add(piece);
        }
        foreach (var piece in collected)
        {
            var index = IndexOfWaiting(piece);
            if (index >= 0) DealWaitingAt(index);
        }
    }

    public override void OnPieceMatched()
    {
    }

    public override void OnSpawnedDeckPiece()
    {
    }
}
