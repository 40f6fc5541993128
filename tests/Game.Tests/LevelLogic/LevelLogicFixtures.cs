/// <summary>The deck's single-cycle shuffle over a seeded generator, so runs repeat.</summary>
internal sealed class SeededLevelRandom : ILevelRandom
{
    private readonly Random _random;

    public SeededLevelRandom(int seed) => _random = new Random(seed);

    public void Shuffle<T>(List<T> list)
    {
        // Lists with no entry or one entry skip the loop and stay as they are.
        for (var i = list.Count - 1; i >= 1; i--)
        {
            // The upper bound is exclusive, so j is below i and no entry swaps with itself. With
            // two entries j can only be 0, so they always change places.
            var j = _random.Next(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    public int PickIndex(int count) => _random.Next(count);
}

/// <summary>Keeps every order and answers draws from a script (0 once it runs out), so a test can name the outcome.</summary>
internal sealed class ScriptedLevelRandom : ILevelRandom
{
    private readonly Queue<int> _draws;

    public ScriptedLevelRandom(params int[] draws) => _draws = new Queue<int>(draws);

    /// <summary>
    /// Holds the number of candidates offered at each pick, in call order, so a test can check how
    /// many lines a strategy chose from. Range leaves no record here.
    /// </summary>
    public List<int> PickBounds { get; } = new();

    public void Shuffle<T>(List<T> list)
    {
    }

    /// <summary>
    /// A scripted value is returned as it is, without a check against the bounds, so the script has
    /// to fit the calls. It shares one queue with PickIndex.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => _draws.Count > 0 ? _draws.Dequeue() : minInclusive;

    public int PickIndex(int count)
    {
        PickBounds.Add(count);
        return _draws.Count > 0 ? _draws.Dequeue() : 0;
    }
}

/// <summary>Stands for the level controller: records deals and reports each spawned entry back, as the controller does.</summary>
internal sealed class RecordingDealer : IDeckDealer
{
    /// <summary>
    /// Set after the strategy is built, since the strategy takes the dealer in its constructor.
    /// While it is null, deals are recorded but not reported back.
    /// </summary>
    public IDeckStrategy? Strategy { get; set; }
    public List<(PieceInfo Piece, GameObject Copy)> Dealt { get; } = new();
    public IEnumerable<int> DealtLayers => Dealt.Select(d => d.Piece.layerId);

    public void AddDeckPiece(PieceInfo piece, GameObject deckCopy)
    {
        Dealt.Add((piece, deckCopy));
        // Runs inside the strategy's own deal call, so its count of pieces has already changed
        // when that call returns.
        Strategy?.OnSpawnedDeckPiece();
    }
}

/// <summary>
/// Gives the challenge decks line lists that the test sets directly, with no game entities behind
/// them.
/// </summary>
internal sealed class FixedDeckLines : IDeckLines
{
    public List<int> Shown { get; } = new();
    public List<int> Queued { get; } = new();

    public void GetShownLines(List<int> layerIds)
    {
        layerIds.Clear();
        layerIds.AddRange(Shown);
    }

    public void GetQueuedLines(List<int> layerIds)
    {
        // The caller's list is filled with a copy, so a strategy can drop lines from it while
        // Queued stays as the test wrote it.
        layerIds.Clear();
        layerIds.AddRange(Queued);
    }
}

/// <summary>
/// Builds the pieces and challenge settings that the deck tests share.
/// </summary>
internal static class TestPieces
{
    public static PieceInfo Piece(int section, int layer, int difficulty = 0, bool matched = false) =>
        new(new GameObject(layer + "_piece")) { sectionIndex = section, layerId = layer, difficulty = difficulty, IsMatched = matched };

    /// <summary>Pieces with layer ids 0, 1, 2, ... laid out over sections of the given sizes.</summary>
    public static List<PieceInfo> BySections(params int[] sizes)
    {
        var pieces = new List<PieceInfo>();
        // The layer id is the number of pieces made so far, so it runs on across sections. Sizes
        // 1, 2, 0, 1 give layer 0, then 1 and 2, then none, then 3 in section 3.
        for (var s = 0; s < sizes.Length; s++)
            for (var i = 0; i < sizes[s]; i++)
                pieces.Add(Piece(s, pieces.Count));
        return pieces;
    }

    public static ProgressService.ChallengeLevelDesc Challenge(ScriptableGameConfig config, ProgressService progress, int piecesInDeck,
        int menuNumber = 2, int[]? xray = null, int[]? hard = null, int[]? medium = null, int[]? easy = null, int[]? mix = null)
    {
        var desc = progress.LevelChallengeDescs[0];
        // The entry has to be in the config under this level's id before UpdateSettingsFromConfig
        // is called. The lists left null become empty, apart from mix, which has its own default.
        config.challengeConfig.levelsSettings.Add(new(desc.LevelId, new ChallengeInfo(0, desc.LevelId, 0, 3, piecesInDeck,
            Array.Empty<int>(), false, xray ?? Array.Empty<int>(), Array.Empty<int>(), hard ?? Array.Empty<int>(),
            medium ?? Array.Empty<int>(), easy ?? Array.Empty<int>(), mix ?? new[] { 0, 50, 50 }, true, 0, false, 0)));
        desc.UpdateSettingsFromConfig();
        desc.SetMenuNumber(menuNumber);
        return desc;
    }
}
