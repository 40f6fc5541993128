public static class ChallengeProgressComponentExt
{
    public static void ReplaceChallengeProgress(this GameEntity entity, int newMatchedPiecesCount)
    {
        // The present instance returns to the pool on replace, so its values are read first.
        var current = entity.challengeProgress;
        var desc = current.desc;
        var piecesCount = current.piecesCount;
        entity.ReplaceChallengeProgress(desc, piecesCount, newMatchedPiecesCount);
    }
}
