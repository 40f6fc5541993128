// Minimal services the frame calls until the pools and level-play work lands.

public sealed class PoolService
{
    public PoolService()
    {
    }
}

/// <summary>The level being played; the real controller replaces this stand-in.</summary>
public class LevelController
{
    public static LevelController? I { get; set; }

    public virtual void OnPieceMatched(GameEntity piece)
    {
    }
}

/// <summary>The challenge level being played; the real controller replaces this stand-in.</summary>
public class ChallengeLevelController : LevelController
{
    public virtual void OnTryToFailed(EChallengeStates state)
    {
    }
}

/// <summary>The hint operations; the real ones replace this stand-in.</summary>
public static class HintCommands
{
    public static void OnStartDragged()
    {
    }
}
