/// <summary>
/// Pins the in-place shuffle and a set of small collection helpers. The shuffle walks from the last
/// position down to 1 and swaps each with a draw strictly below it, so the result is a single cycle
/// and no item keeps its place. Scripted draws make that walk exact, and a second test runs it with
/// real randomness. The generator is shared static state, which Dispose puts back.
/// </summary>
public sealed class ShuffleIsOneCycle : IDisposable
{
    /// <summary>Hands out given draws and records each upper bound asked for.</summary>
    private sealed class Scripted(params int[] draws) : Random
    {
        private int _next;
        public readonly List<(int min, int max)> Asked = new();

        public override int Next(int minValue, int maxValue)
        {
            Asked.Add((minValue, maxValue));
            // A draw beyond the scripted ones runs off the array and fails the test.
            return draws[_next++];
        }
    }

    public void Dispose() => SharedRandom.Generator = Random.Shared;

    /// <summary>
    /// "abc" with draws 1, 0 swaps positions 2 and 1 to give "acb", then 1 and 0 to give "cab".
    /// Empty and one-item lists ask for no draw.
    /// </summary>
    public static TheoryData<string, int[], string, (int, int)[]> Cases => new()
    {
        { "", new int[0], "", new (int, int)[0] },
        { "a", new int[0], "a", new (int, int)[0] },
        { "ab", new[] { 0 }, "ba", new[] { (0, 1) } },
        { "abc", new[] { 0, 0 }, "bca", new[] { (0, 2), (0, 1) } },
        { "abc", new[] { 1, 0 }, "cab", new[] { (0, 2), (0, 1) } },
        { "abcd", new[] { 2, 0, 0 }, "bdac", new[] { (0, 3), (0, 2), (0, 1) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DrawsBelowEachPositionAndSwaps(string input, int[] draws, string expected, (int, int)[] asked)
    {
        var random = new Scripted(draws);
        SharedRandom.Generator = random;
        var list = input.ToList();

        var result = list.Shuffle();

        Assert.Same(list, result);
        Assert.Equal(expected, new string(result.ToArray()));
        Assert.Equal(asked, random.Asked);
    }

    [Fact]
    public void ThreeItemsOnlyEverRotate()
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++) seen.Add(new string("abc".ToList().Shuffle().ToArray()));
        // Of the six orders of three items just these two move every item; 200 runs make missing
        // one practically impossible.
        Assert.Equal(new[] { "bca", "cab" }, seen.Order());
    }
}

public sealed class CollectionHelpersFollowTheirRules
{
    /// <summary>
    /// One insertion follows every full step of source items and leaves the insert list; the rest
    /// is appended but stays in that list. With "XYZ" and step 2, X and Y are placed, then Z is
    /// appended and left over.
    /// </summary>
    [Theory]
    [InlineData("abcd", "XYZ", 2, "abXcdYZ", "Z")]
    [InlineData("abc", "X", 5, "abcX", "X")]
    [InlineData("ab", "XYZ", 1, "aXbYZ", "Z")]
    [InlineData("ab", "", 1, "ab", "")]
    public void InsertRangeByStepSpreadsTheInsertions(string source, string insert, int step, string expected, string left)
    {
        var s = source.ToList();
        var i = insert.ToList();
        s.InsertRangeByStep(i, step);
        Assert.Equal(expected, new string(s.ToArray()));
        Assert.Equal(left, new string(i.ToArray()));
    }

    [Fact]
    public void SequenceHelpers()
    {
        Assert.Throws<ArgumentException>(() => new List<int> { 1 }.InsertRangeByStep(new List<int> { 2 }, 0));
        Assert.Equal("25,35,55", new List<int> { 25, 35, 55 }.ToString(","));
        Assert.Equal("", new List<int>().ToString(","));
        // A null item becomes empty text but keeps its separators.
        Assert.Equal("a,,b", new List<string?> { "a", null, "b" }.Delimit(","));
        // Each number is padded to three digits and joined without a separator.
        Assert.Equal("007042", new[] { 7, 42 }.ToString(3, '0'));
        Assert.False(new[] { 1, 2 }.IsValidIndex(-1));
        Assert.False(new[] { 1, 2 }.IsValidIndex(2));
        var pairs = new List<KeyValuePair<string, int>> { new("a", 1), new("a", 2) };
        Assert.True(pairs.TryGetValue("a", out var v));
        // With duplicate keys the first pair wins.
        Assert.Equal(1, v);
        // The argument limits the pick to the leading three items; repeated draws would expose a
        // wider range.
        for (var n = 0; n < 50; n++) Assert.InRange(new[] { 1, 2, 3, 4, 5 }.RandomElement(3), 1, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => new int[0].RandomElement(0));
        var dict = new Dictionary<int, string> { [3] = "c", [1] = "a", [2] = "b" };
        // Sorted because the keys come in random order; the check is that each appears once.
        Assert.Equal(new[] { 1, 2, 3 }, dict.GetUniqueRandomKeys().Order());
        Assert.Equal(1, dict.GetByMinKey().Key);
        Assert.Throws<NotSupportedException>(() => dict.GetUniqueRandomKeys().GetEnumerator().Reset());
        var ran = false;
        // Do returns its receiver, and a false condition skips the action.
        Assert.Equal(5, 5.Do(_ => ran = true, false));
        Assert.False(ran);
    }
}
