/// <summary>Big challenge deck: a shuffled first deal, then refills from the shown lines and random queued ones.</summary>
public sealed class ChallengeBigDeckStrategy : ChallengeDeckStrategyBase
{
    public ChallengeBigDeckStrategy(ProgressService.ChallengeLevelDesc desc, Func<IDeckDealer> dealer, IDeckLines? lines = null, ILevelRandom? random = null)
        : base(desc, dealer, lines, random)
    {
    }

    public override int CalculatePrefferedDeckIndex(PieceInfo piece) => AppendIndex;

    /// <summary>The first challenge keeps the piece of its first shown line at the head of the deal.</summary>
    public override void OnSection(int section) => SpawnFirstDeckPieces(_desc.MenuNumber == 1);

    private void SpawnFirstDeckPieces(bool holdFirst)
    {
        LevelLog.Info("SpawnFirstDeckPieces");
        var n = FreeSlots();
        if (n <= 0) return;

        var lines = Lines;
        lines.GetQueuedLines(_queuedLines);
        lines.GetShownLines(_shownLines);
        var batch = new List<KeyValuePair<PieceInfo, GameObject>>();
        // Every shown line gives its piece, even past the deck size.
        foreach (var layerId in _shownLines)
        {
            var index = FirstWaitingOfLayer(layerId);
            if (index < 0) continue;
            batch.Add(TakeWaitingAt(index));
            n--;
        }
        while (n > 0 && WaitingCount > 0 && _queuedLines.Count > 0)
        {
            if (!TryPick(out var picked)) continue;
            batch.Add(picked);
            n--;
        }

        if (holdFirst && batch.Count > 0)
        {
            var rest = batch.GetRange(1, batch.Count - 1);
            Random.Shuffle(rest);
            batch.RemoveRange(1, batch.Count - 1);
            batch.AddRange(rest);
        }
        else
        {
            Random.Shuffle(batch);
        }

        foreach (var entry in batch) Deal(entry);
    }

    protected override void Refill()
    {
        LevelLog.Info("SpawnDeckPieces");
        var n = FreeSlots();
        if (n <= 0) return;

        var lines = Lines;
        lines.GetQueuedLines(_queuedLines);
        lines.GetShownLines(_shownLines);
        foreach (var layerId in _shownLines)
        {
            if (n <= 0) break;
            var index = FirstWaitingOfLayer(layerId);
            if (index < 0) continue;
            Deal(TakeWaitingAt(index));
            n--;
        }

        if (n <= 0 || WaitingCount == 0) return;
        while (_queuedLines.Count > 0)
        {
            if (TryPick(out var picked))
            {
                Deal(picked);
                n--;
            }
            if (n <= 0 || WaitingCount == 0) break;
        }
    }

    /// <summary>
    /// Picks one queued line among the first deck-size ones and takes its earliest waiting piece, if
    /// any; the line leaves the candidates of this deal either way.
    /// </summary>
    private bool TryPick(out KeyValuePair<PieceInfo, GameObject> picked)
    {
        var count = _queuedLines.Count;
        var range = GetPiecesCountInDeck();
        var bound = range > 0 && range < count ? range : count;
        var at = Random.PickIndex(bound);
        var layerId = _queuedLines[at];
        _queuedLines.RemoveAt(at);

        var index = FirstWaitingOfLayer(layerId);
        if (index < 0)
        {
            picked = default;
            return false;
        }
        LevelLog.Info("SpawnDeckPieces lineLayerId: " + layerId);
        picked = TakeWaitingAt(index);
        return true;
    }
}
