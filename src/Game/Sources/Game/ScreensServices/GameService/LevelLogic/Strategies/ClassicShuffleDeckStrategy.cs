/// <summary>
/// Shuffles under the window rule: the deck starts with a fixed-size part of the order, and every
/// piece of a section lies inside the part released by the time its section is current. Writes the
/// release windows the classic deck deals section by section.
/// </summary>
public sealed class ClassicShuffleDeckStrategy : IShuffleDeckStrategy
{
    private readonly int _minCount;
    private readonly Dictionary<int, List<PieceInfo>> _piecesBySections;
    private readonly ILevelRandom _random;

    /// <param name="minCount">The smallest deck window: the deck size read from settings, taken as at least 0.</param>
    public ClassicShuffleDeckStrategy(int minCount, Dictionary<int, List<PieceInfo>> piecesBySections, ILevelRandom? random = null)
    {
        _minCount = Math.Max(minCount, 0);
        _piecesBySections = piecesBySections;
        _random = random ?? LevelRandom.Shared;
    }

    public void ShuffleFirstLevel(List<PieceInfo> pieces)
    {
        LevelLog.Info("[Shuffle] ShuffleFirstLevel ClassicShuffleDeckStrategy");
        // Leaves the order as given and releases all of it as window 0; the copy keeps later
        // changes to the list out of the window.
        _piecesBySections[0] = new List<PieceInfo>(pieces);
    }

    public void Shuffle(List<PieceInfo> pieces)
    {
        var n = pieces.Count;
        // An empty list leaves the windows already in the dictionary untouched.
        if (n == 0) return;

        var w = _minCount;
        LevelLog.Info("[Shuffle] maxCountInDeck: " + w);
        // Sorted keys put the groups in ascending section order, so sizes[g] belongs to
        // groupSections[g].
        var sections = new SortedDictionary<int, int>();
        foreach (var piece in pieces)
            sections[piece.sectionIndex] = sections.TryGetValue(piece.sectionIndex, out var c) ? c + 1 : 1;
        var groupSections = new List<int>(sections.Keys);
        var sizes = new List<int>(sections.Values);
        // Widening w to the largest section guarantees each group enough free slots below its
        // limit. With minCount 2 and sizes 2, 3, 1, w becomes 3.
        foreach (var size in sizes) w = Math.Max(w, size);
        var groupsCount = sizes.Count;
        LevelLog.Info("[Shuffle] groupsCount: " + groupsCount);

        _random.Shuffle(pieces);
        var result = new PieceInfo?[n];
        var groupPieces = new List<PieceInfo>();
        var free = new List<int>(n);
        var placedBefore = 0;
        for (var g = 0; g < groupsCount; g++)
        {
            LevelLog.Info("[Shuffle] groupIndex: " + g);
            groupPieces.Clear();
            foreach (var piece in pieces)
                if (piece.sectionIndex == groupSections[g]) groupPieces.Add(piece);
            LevelLog.Info("[Shuffle] groupPieces count: " + groupPieces.Count);

            // Earlier groups hold exactly placedBefore slots below this limit, so at least
            // sizes[g] remain and free[0] exists for each piece. Sizes 2, 3, 1 with w 3 give
            // limits 3, 5, 6; the last limit is n, so no slot stays null.
            var limit = Math.Min(placedBefore + w, n);
            LevelLog.Info("[Shuffle] maxIndex: " + limit);
            free.Clear();
            for (var i = 0; i < limit; i++)
                if (result[i] == null) free.Add(i);
            _random.Shuffle(free);

            foreach (var piece in groupPieces)
            {
                LevelLog.Info("[Shuffle] freeIndexes: " + free.Count);
                result[free[0]] = piece;
                free.RemoveAt(0);
            }
            placedBefore += sizes[g];
        }

        pieces.Clear();
        foreach (var piece in result) pieces.Add(piece!);

        var before = 0;
        for (var k = 0; k < groupsCount; k++)
        {
            int start, end;
            if (k == 0)
            {
                start = 0;
                end = Math.Min(w, n);
            }
            else
            {
                // Each later window adds as many pieces as the previous section held, so its end
                // matches this group's limit above. The same example gives [0, 3), [3, 5) and [5,
                // 6).
                start = Math.Min(w + before, n);
                end = Math.Min(start + sizes[k - 1], n);
                before += sizes[k - 1];
            }
            // The key is the group's rank in section order, not its sectionIndex.
            _piecesBySections[k] = pieces.GetRange(start, end - start);
        }
    }
}
