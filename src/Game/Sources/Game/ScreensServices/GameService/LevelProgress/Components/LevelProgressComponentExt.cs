public static class LevelProgressComponentExt
{
    public static void ReplaceLevelProgress(this GameEntity entity, int newMatchedPiecesCount)
    {
        // The present instance returns to the pool on replace, so its values are read first.
        var current = entity.levelProgress;
        var desc = current.desc;
        var sectionsCount = current.sectionsCount;
        var piecesCount = current.piecesCount;
        entity.ReplaceLevelProgress(desc, sectionsCount, piecesCount, newMatchedPiecesCount);
    }
}
