/// <summary>The player's saved progress and session state.</summary>
public class ProgressService
{
    /// <summary>One level everywhere: its identity, the player's progress on it and its run-time state.</summary>
    public abstract class BaseLevelDesc
    {
    }

    /// <summary>A classic level.</summary>
    public class LevelDesc : BaseLevelDesc
    {
    }
}
