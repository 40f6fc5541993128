/// <summary>Small challenge deck: keeps the deck full with pieces of the lines on show, then of the queued ones.</summary>
public sealed class ChallengeDeckStrategy : ChallengeDeckStrategyBase
{
    public ChallengeDeckStrategy(ProgressService.ChallengeLevelDesc desc, Func<IDeckDealer> dealer, IDeckLines? lines = null, ILevelRandom? random = null)
        : base(desc, dealer, lines, random)
    {
    }

    public override int CalculatePrefferedDeckIndex(PieceInfo piece) => Random.Range(0, 2) == 1 ? AppendIndex : 0;

    public override void OnSection(int section) => Refill();

    /// <summary>Each shown line, then each queued line, gives at most one piece per refill.</summary>
    protected override void Refill()
    {
        LevelLog.Info("SpawnDeckPieces");
        LevelLog.Info("SpawnDeckPieces _addedDeckPieces: " + _addedDeckPieces);
        var n = FreeSlots();
        if (n <= 0) return;

        var lines = Lines;
        lines.GetShownLines(_shownLines);
        foreach (var layerId in _shownLines)
        {
            if (n <= 0) break;
            var index = FirstWaitingOfLayer(layerId);
            if (index < 0) continue;
            DealWaitingAt(index);
            n--;
        }

        lines.GetQueuedLines(_queuedLines);
        while (n > 0 && WaitingCount > 0 && _queuedLines.Count > 0)
        {
            var layerId = _queuedLines[0];
            var index = FirstWaitingOfLayer(layerId);
            if (index >= 0)
            {
                LevelLog.Info("SpawnDeckPieces lineLayerId: " + layerId);
                DealWaitingAt(index);
                n--;
            }
            _queuedLines.RemoveAt(0);
        }
    }
}
