/// <summary>
/// The process-wide uniform generator behind the deck shuffle: integers in [min, max), max
/// excluded. Tests swap <see cref="Generator"/> to replay a sequence of draws.
/// </summary>
public static class SharedRandom
{
    public static Random Generator { get; set; } = Random.Shared;

    public static int Range(int minInclusive, int maxExclusive) => Generator.Next(minInclusive, maxExclusive);
}
