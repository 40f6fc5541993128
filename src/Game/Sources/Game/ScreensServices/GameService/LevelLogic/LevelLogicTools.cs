/// <summary>
/// Static steps of level building: line difficulties, pieces above the level, the starting section,
/// the first level's deck order and the next piece for hints and the tutorial hand.
/// </summary>
public static partial class LevelLogicTools
{
    public const string sectionFinal = LevelObjectNames.SectionFinal;

    /// <summary>The deck index entries carry when they are out of the deck.</summary>
    private const int OutOfDeckIndex = 1000000;

    private static ProgressService.BaseLevelDesc CurrentDesc => Contexts.sharedInstance.game.level.desc;

    /// <summary>A challenge plays at the hardest difficulty its mix asks for.</summary>
    public static int CalculateDifficultyByBixedPieces(ProgressService.BaseLevelDesc desc)
    {
        var mix = desc.GetDifficultyMix();
        if (MixPercent(mix, 2) > 0) return 2;
        return MixPercent(mix, 1) > 0 ? 1 : 0;
    }

    public static void UpdateAbilitySettings(List<LineInfo> lines) => UpdateAbilitySettings(lines, CurrentDesc);

    public static void UpdateAbilitySettings(List<LineInfo> lines, ProgressService.BaseLevelDesc desc)
    {
        if (desc is not ProgressService.ChallengeLevelDesc challenge) return;
        var xray = challenge.Settings.XRayLines;
        foreach (var line in lines)
            if (Holds(xray, line.id)) line.SetAbilityXRay(true);
    }

    public static void UpdateDifficultyFromSettings(List<LineInfo> lines) => UpdateDifficultyFromSettings(lines, CurrentDesc);

    public static void UpdateDifficultyFromSettings(List<LineInfo> lines, ProgressService.BaseLevelDesc desc)
    {
        if (desc is not ProgressService.ChallengeLevelDesc challenge) return;
        var settings = challenge.Settings;
        foreach (var line in lines)
        {
            if (Holds(settings.HardLines, line.id)) line.SetForceDifficulty(2);
            else if (Holds(settings.MediumLines, line.id)) line.SetForceDifficulty(1);
            else if (Holds(settings.EasyLines, line.id)) line.SetForceDifficulty(0);
        }
    }

    public static void CalculateDifficultyFromMix(List<LineInfo> lines, int sectionsCount) =>
        CalculateDifficultyFromMix(lines, sectionsCount, CurrentDesc.GetDifficultyMix(), LevelRandom.Shared);

    /// <summary>
    /// Per section, gives hard variants first, then medium ones, as the mix's counts allow, in a
    /// shuffled order; every other line that has an easy variant gets it. A section whose counts give
    /// no easy and no medium line is left unassigned.
    /// </summary>
    public static void CalculateDifficultyFromMix(List<LineInfo> lines, int sectionsCount, int[]? mix, ILevelRandom random)
    {
        var easyPercent = MixPercent(mix, 0);
        var mediumPercent = MixPercent(mix, 1);
        var sectionLines = new List<LineInfo>();
        for (var s = 0; s < sectionsCount; s++)
        {
            sectionLines.Clear();
            foreach (var line in lines)
                if (line.section == s) sectionLines.Add(line);

            var n = sectionLines.Count;
            var easy = (int)MathF.Round(n * easyPercent / 100f, MidpointRounding.ToEven);
            var medium = (int)(n * mediumPercent / 100f);
            var hard = n - medium - easy;
            if (hard == n) continue;

            random.Shuffle(sectionLines);
            foreach (var line in sectionLines)
            {
                if (hard > 0 && line.HasObject(2))
                {
                    line.SetPreferredDifficulty(2);
                    hard--;
                }
                else if (medium > 0 && line.HasObject(1))
                {
                    line.SetPreferredDifficulty(1);
                    medium--;
                }
                else if (line.HasObject(0))
                {
                    line.SetPreferredDifficulty(0);
                }
            }
        }
    }

    /// <summary>Pieces harder than the level leave the list; those not disabled stay in the picture as effects.</summary>
    public static void MoveSomePiecesToEffects(int levelDifficulty, List<PieceInfo> pieces, List<EffectInfo> effects)
    {
        var level = ProgressService.BaseLevelDesc.ClampDifficulty(levelDifficulty);
        var kept = 0;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.difficulty <= level)
            {
                pieces[kept++] = piece;
                continue;
            }
            if (!piece.IsDisabled)
                effects.Add(new EffectInfo(piece.gameObject, piece.sectionIndex, piece.layerId, false, EEffectModeInfo.TurnedFromPiece));
        }
        pieces.RemoveRange(kept, pieces.Count - kept);
    }

    /// <summary>
    /// The first section from <paramref name="fromSection"/> on, below the section count, that still
    /// has an unmatched piece; false when none is left. A section without such a piece cannot be
    /// played, so callers pass over it.
    /// </summary>
    public static bool TryGetNextPlayableSection(IReadOnlyList<PieceInfo> pieces, int fromSection, int sectionsCount, out int section)
    {
        var best = int.MaxValue;
        var from = Math.Max(fromSection, 0);
        foreach (var piece in pieces)
        {
            if (piece.IsMatched) continue;
            var s = piece.sectionIndex;
            if (s >= from && s < sectionsCount && s < best) best = s;
        }
        section = best == int.MaxValue ? -1 : best;
        return section >= 0;
    }

    public static int GetCalculatedCurrentSection(ProgressService.BaseLevelDesc desc, IReadOnlyList<PieceInfo> pieces, int sectionsCount)
    {
        int result;
        if (desc.IsCompleted) result = sectionsCount;
        else if (!TryGetNextPlayableSection(pieces, 0, sectionsCount, out result)) result = 0;
        LevelLog.Info("GetCalculatedCurrentSection " + result);
        return result;
    }

    /// <summary>
    /// The deck order of the very first level: sections 0 and 1 as read, the later ones shuffled,
    /// and the authored order list in front.
    /// </summary>
    public static void OrderFirstLevelPieces(List<PieceInfo> pieces, IReadOnlyList<GameObject?>? orderList, ILevelRandom random)
    {
        var early = new List<PieceInfo>(pieces.Count);
        var later = new List<PieceInfo>();
        foreach (var piece in pieces)
            (piece.sectionIndex < 2 ? early : later).Add(piece);
        random.Shuffle(later);
        early.AddRange(later);

        if (orderList is { Count: > 0 })
        {
            var front = new List<PieceInfo>(orderList.Count);
            foreach (var obj in orderList)
            {
                if (obj == null) continue;
                var index = early.FindIndex(p => ReferenceEquals(p.gameObject, obj));
                if (index < 0) continue;
                front.Add(early[index]);
                early.RemoveAt(index);
            }
            front.AddRange(early);
            early = front;
        }

        pieces.Clear();
        pieces.AddRange(early);
    }

    public static GameEntity? GetNextPiece()
    {
        var game = Contexts.sharedInstance.game;
        return game.hasLevel ? GetNextPiece(game, game.level.desc.IsV2Level()) : null;
    }

    /// <summary>The deck piece a hint or the tutorial hand points at; none when nothing fits.</summary>
    public static GameEntity? GetNextPiece(GameContext game, bool isV2Level)
    {
        GameEntity? best = null;
        var bestIndex = OutOfDeckIndex;
        if (isV2Level)
        {
            foreach (var line in game.GetGroup(GameMatcher.AllOf(GameMatcher.Line, GameMatcher.LineShowed)).GetEntities())
            {
                if (!line.hasLayerId) continue;
                foreach (var entity in game.GetEntitiesWithLayerId(line.layerId.value))
                {
                    if (!entity.hasScrollIndex || entity.scrollIndex.value >= bestIndex) continue;
                    best = entity;
                    bestIndex = entity.scrollIndex.value;
                }
            }
            return best;
        }

        var levelEntity = game.levelEntity;
        if (levelEntity == null || !levelEntity.hasLevelSectionIndex) return null;
        var section = levelEntity.levelSectionIndex.value;
        foreach (var entity in game.GetGroup(GameMatcher.AllOf(GameMatcher.DeckPiece, GameMatcher.Section).NoneOf(GameMatcher.Matched)).GetEntities())
        {
            if (entity.section.index != section || entity.deckPiece.index >= bestIndex) continue;
            best = entity;
            bestIndex = entity.deckPiece.index;
        }
        return best;
    }

    /// <summary>A mix share read from settings: missing entries count as 0, shares stay within 0..100.</summary>
    private static int MixPercent(int[]? mix, int index) =>
        mix != null && index < mix.Length ? Math.Clamp(mix[index], 0, 100) : 0;

    private static bool Holds(int[]? ids, int id) => ids != null && Array.IndexOf(ids, id) >= 0;
}
