/*
 * Checks how matchers decide on an entity, compare with each other and combine. A matcher holds
 * component indices in three roles: all required, at least one required, none allowed. Group
 * caching relies on the equality tested here, so it must depend on the indices and their roles,
 * not on the order in which they were given.
 */
namespace PicturePuzzle.Ecs.Tests;

public sealed class MatcherTests
{
    private readonly TestContext _context = new();

    /// <summary>
    /// The numbers are the indices of the test context: 0 name, 1 position, 2 flag. In the last row
    /// the entity has 0 and 1, which meets all of 0 and any of 1 and avoids 2.
    /// </summary>
    [Theory]
    // allOf, anyOf, noneOf, components the entity has, matches
    [InlineData(new[] { 0 }, new int[0], new int[0], new[] { 0 }, true)]
    [InlineData(new[] { 0, 1 }, new int[0], new int[0], new[] { 0 }, false)]
    [InlineData(new int[0], new[] { 1, 2 }, new int[0], new[] { 2 }, true)]
    [InlineData(new int[0], new[] { 1, 2 }, new int[0], new[] { 0 }, false)]
    [InlineData(new[] { 0 }, new int[0], new[] { 2 }, new[] { 0, 2 }, false)]
    [InlineData(new[] { 0 }, new[] { 1 }, new[] { 2 }, new[] { 0, 1 }, true)]
    public void MatchesByAllAnyAndNoneOf(int[] allOf, int[] anyOf, int[] noneOf, int[] has, bool expected)
    {
        var e = _context.CreateEntity();
        foreach (var index in has)
        {
            var type = _context.ContextInfo.componentTypes[index];
            e.AddComponent(index, (IComponent)Activator.CreateInstance(type)!);
        }

        // Empty arrays add no condition; otherwise the first row, with an empty any-of list, could
        // not match.
        IMatcher<TestEntity> m = allOf.Length > 0
            ? Matcher<TestEntity>.AllOf(allOf).AnyOf(anyOf).NoneOf(noneOf)
            : Matcher<TestEntity>.AnyOf(anyOf).NoneOf(noneOf);
        Assert.Equal(expected, m.Matches(e));
    }

    [Fact]
    public void EqualIndicesMakeEqualMatchersWhateverTheOrder()
    {
        // Indices are sorted and duplicates dropped, so 1, 0, 1 becomes 0, 1.
        var a = Matcher<TestEntity>.AllOf(1, 0, 1);
        var b = Matcher<TestEntity>.AllOf(0, 1);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The same indices in another role must make a different matcher.
        Assert.NotEqual<IMatcher<TestEntity>>(a, Matcher<TestEntity>.AnyOf(0, 1));
        Assert.Equal(new[] { 0, 1 }, a.Indices);
    }

    [Fact]
    public void CombiningReturnsNewMatchersAndLeavesTheOriginal()
    {
        var all = Matcher<TestEntity>.AllOf(0);
        var none = all.NoneOf(2);
        Assert.Empty(all.NoneOfIndices);
        Assert.Equal(new[] { 2 }, none.NoneOfIndices);
        Assert.Equal(new[] { 0, 2 }, none.Indices);
    }

    [Fact]
    public void MatchersOfMatchersNeedSingleComponentMatchers()
    {
        var name = TestContext.M(TestContext.Name);
        var pos = TestContext.M(TestContext.Position);
        Assert.Equal(new[] { 0, 1 }, Matcher<TestEntity>.AllOf(name, pos).AllOfIndices);
        Assert.Equal("AllOf(Name, Position)", Matcher<TestEntity>.AllOf(name, pos).ToString());
        // A matcher with two indices is refused, since each one passed in must stand for a single
        // component.
        Assert.Throws<MatcherException>(() => Matcher<TestEntity>.AllOf(Matcher<TestEntity>.AllOf(0, 1)));
    }
}
