/// <summary>
/// The random draws of level building and the decks. The game keeps its shared sources: the list
/// shuffle of every deck, the shared integer generator, and a fresh generator per random pick.
/// Tests hand in a seeded one.
/// </summary>
public interface ILevelRandom
{
    /// <summary>Shuffles in place by the deck's single-cycle rule.</summary>
    void Shuffle<T>(List<T> list);

    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform index in [0, count) drawn from a generator of its own.</summary>
    int PickIndex(int count);
}

public sealed class LevelRandom : ILevelRandom
{
    public static ILevelRandom Shared { get; } = new LevelRandom();

    private LevelRandom()
    {
    }

    public void Shuffle<T>(List<T> list) => list.Shuffle();

    public int Range(int minInclusive, int maxExclusive) => Random.Shared.Next(minInclusive, maxExclusive);

    public int PickIndex(int count) => new Random().Next(count);
}

internal static class LevelLog
{
    public static void Info(string message)
    {
        if (GameHost.IsSet) GameHost.Current.Log(message);
    }

    public static void Warning(string message)
    {
        if (GameHost.IsSet) GameHost.Current.LogWarning(message);
    }
}
