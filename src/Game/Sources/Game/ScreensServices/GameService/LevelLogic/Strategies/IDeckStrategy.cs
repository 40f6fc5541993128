/// <summary>The level's deck policy: which waiting pieces enter the deck, when, and where.</summary>
public interface IDeckStrategy
{
    void RegisterDeckPiece(PieceInfo piece);
    int CalculatePrefferedDeckIndex(PieceInfo piece);
    Vector2 CalculatePrefferedDeckOffset(int index);
    bool IsMergedSections();
    void OnSection(int section);
    void OnPieceMatched();
    void OnSpawnedDeckPiece();

    /// <summary>The level goes: the deck copies of the pieces never dealt are destroyed with it.</summary>
    void ReleaseWaiting();
}

/// <summary>Builds the deck entry of a dealt piece from its deck copy (the level controller).</summary>
public interface IDeckDealer
{
    void AddDeckPiece(PieceInfo piece, GameObject deckCopy);
}

/// <summary>The layer ids of the outline lines the challenge decks pick from.</summary>
public interface IDeckLines
{
    /// <summary>Lines on show, in the order of their collection.</summary>
    void GetShownLines(List<int> layerIds);

    /// <summary>Lines queued for later, in ascending waiting index.</summary>
    void GetQueuedLines(List<int> layerIds);
}
