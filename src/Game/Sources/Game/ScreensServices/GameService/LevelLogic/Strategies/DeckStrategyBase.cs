/// <summary>The waiting pieces shared by every deck: registered in build order, each with its deck copy.</summary>
public abstract class DeckStrategyBase : IDeckStrategy
{
    public const int AppendIndex = 100000;

    private readonly Func<IDeckDealer> _dealer;
    private readonly List<KeyValuePair<PieceInfo, GameObject>> _waitingPieces = new();
    private readonly HashSet<GameObject> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, PieceInfo> _registered = new();

    /// <param name="dealer">Asked at each deal: the controller that builds deck entries is made after its strategies.</param>
    protected DeckStrategyBase(Func<IDeckDealer> dealer) => _dealer = dealer;

    public int WaitingCount => _waitingPieces.Count;

    public bool IsWaiting(PieceInfo piece) => IndexOfWaiting(piece) >= 0;

    public virtual void RegisterDeckPiece(PieceInfo piece)
    {
        if (piece.IsMatched) return;
        _registered[piece.DefaultIndex] = piece;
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
        _registered.Clear();
    }

    /// <summary>
    /// A twin's place was filled by a dealt piece: the waiting copy of that twin (the same pixels) now
    /// stands for the dealt piece's place. Gives the twin's record, or null when it is not waiting.
    /// </summary>
    public PieceInfo? SwapWaiting(int waitingIndex, int dealtIndex)
    {
        var at = _waitingPieces.FindIndex(p => p.Key.DefaultIndex == waitingIndex);
        if (at < 0 || !_registered.TryGetValue(dealtIndex, out var dealt) || IndexOfWaiting(dealt) >= 0) return null;
        var entry = _waitingPieces[at];
        _waitingPieces[at] = new(dealt, entry.Value);
        return entry.Key;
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
