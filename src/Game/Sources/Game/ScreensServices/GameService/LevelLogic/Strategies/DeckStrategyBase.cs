/// <summary>The waiting pieces shared by every deck: registered in build order, each with its deck copy.</summary>
public abstract class DeckStrategyBase : IDeckStrategy
{
    public const int AppendIndex = 100000;

    private readonly Func<IDeckDealer> _dealer;
    private readonly List<KeyValuePair<PieceInfo, GameObject>> _waitingPieces = new();
    private readonly HashSet<GameObject> _parked = new(ReferenceEqualityComparer.Instance);

    /// <param name="dealer">Asked at each deal: the controller that builds deck entries is made after its strategies.</param>
    protected DeckStrategyBase(Func<IDeckDealer> dealer) => _dealer = dealer;

    public int WaitingCount => _waitingPieces.Count;

    public bool IsWaiting(PieceInfo piece) => IndexOfWaiting(piece) >= 0;

    public virtual void RegisterDeckPiece(PieceInfo piece)
    {
        if (piece.IsMatched) return;
        var copy = GameObject.Instantiate(piece.gameObject);
        // A waiting copy sits at the scene's root until it is dealt: a shown one would be drawn there, at full scale over the screen.
        if (copy.ActiveSelf)
        {
            copy.SetActive(false);
            _parked.Add(copy);
        }
        _waitingPieces.Add(new(piece, copy));
    }

    public abstract int CalculatePrefferedDeckIndex(PieceInfo piece);
    public abstract Vector2 CalculatePrefferedDeckOffset(int index);
    public abstract bool IsMergedSections();
    public abstract void OnSection(int section);
    public abstract void OnPieceMatched();
    public abstract void OnSpawnedDeckPiece();

    public void ReleaseWaiting()
    {
        foreach (var (_, copy) in _waitingPieces) copy.Destroy();
        _waitingPieces.Clear();
    }

    protected int IndexOfWaiting(PieceInfo piece) => _waitingPieces.FindIndex(p => ReferenceEquals(p.Key, piece));

    /// <summary>The earliest registered piece of that layer still waiting, or -1.</summary>
    protected int FirstWaitingOfLayer(int layerId) => _waitingPieces.FindIndex(p => p.Key.layerId == layerId);

    protected KeyValuePair<PieceInfo, GameObject> TakeWaitingAt(int index)
    {
        var entry = _waitingPieces[index];
        _waitingPieces.RemoveAt(index);
        return entry;
    }

    protected void Deal(KeyValuePair<PieceInfo, GameObject> entry)
    {
        // A strategy outliving its level (its scene torn down) has nothing left to deal.
        if (entry.Value.IsDestroyed) return;
        if (_parked.Remove(entry.Value)) entry.Value.SetActive(true);
        _dealer().AddDeckPiece(entry.Key, entry.Value);
    }

    /// <summary>Deals a waiting piece, then lets it go from the waiting list.</summary>
    protected void DealWaitingAt(int index)
    {
        var entry = _waitingPieces[index];
        Deal(entry);
        var at = IndexOfWaiting(entry.Key);
        if (at >= 0) _waitingPieces.RemoveAt(at);
    }
}
