/// <summary>What both challenge decks share: a fixed deck size and a count of dealt, unmatched pieces.</summary>
public abstract class ChallengeDeckStrategyBase : DeckStrategyBase
{
    protected readonly ProgressService.ChallengeLevelDesc _desc;
    protected readonly List<int> _shownLines = new();
    protected readonly List<int> _queuedLines = new();
    protected int _addedDeckPieces;
    private readonly IDeckLines? _lines;

    protected ChallengeDeckStrategyBase(ProgressService.ChallengeLevelDesc desc, Func<IDeckDealer> dealer, IDeckLines? lines, ILevelRandom? random)
        : base(dealer)
    {
        _desc = desc;
        _lines = lines;
        Random = random ?? LevelRandom.Shared;
    }

    protected ILevelRandom Random { get; }

    /// <summary>The line entities of the level being played, unless a test gave its own.</summary>
    protected IDeckLines Lines => _lines ?? new GameDeckLines(Contexts.sharedInstance.game);

    public int AddedDeckPieces => _addedDeckPieces;

    /// <summary>The deck size from the challenge's settings; a negative setting deals nothing.</summary>
    public int GetPiecesCountInDeck() => Math.Max(_desc.Settings.PiecesInDeck, 0);

    public override Vector2 CalculatePrefferedDeckOffset(int index) => index != 0 ? new Vector2(300, 0) : new Vector2(-300, 0);

    public override bool IsMergedSections() => true;

    public override void OnPieceMatched()
    {
        LevelLog.Info("Challenge OnLineMatched");
        _addedDeckPieces--;
        Refill();
    }

    public override void OnSpawnedDeckPiece() => _addedDeckPieces++;

    protected abstract void Refill();

    protected int FreeSlots() => GetPiecesCountInDeck() - _addedDeckPieces;
}
