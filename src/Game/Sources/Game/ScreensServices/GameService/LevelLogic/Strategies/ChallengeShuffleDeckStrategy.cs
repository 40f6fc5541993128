/// <summary>Small challenge decks pick by line, so the order is shuffled freely.</summary>
public sealed class ChallengeShuffleDeckStrategy : IShuffleDeckStrategy
{
    private readonly ILevelRandom _random;

    public ChallengeShuffleDeckStrategy(ILevelRandom? random = null) => _random = random ?? LevelRandom.Shared;

    public void ShuffleFirstLevel(List<PieceInfo> pieces) =>
        LevelLog.Info("[Shuffle] ShuffleFirstLevel ChallengeShuffleDeckStrategy");

    public void Shuffle(List<PieceInfo> pieces)
    {
        LevelLog.Info("[Shuffle] Shuffle ChallengeShuffleDeckStrategy");
        _random.Shuffle(pieces);
    }
}
