/// <summary>Progress of the challenge mode as a whole.</summary>
[Game]
[Unique]
public sealed class ChallengeMetaComponent : IComponent
{
    public int challengeLevel;
    public int galleryLevel;
    public int levelToUnlock;
    public int levelsCount;
    public int completedPercent;
    public bool isMarkedUsHard;

    public bool IsActivated() => galleryLevel >= levelToUnlock;

    /// <summary>
    /// With 5 levels, positions 0 to 4 are still to play and 5 is complete; a count of 0 is
    /// complete at once.
    /// </summary>
    public bool IsCompleted() => challengeLevel >= levelsCount;
}
