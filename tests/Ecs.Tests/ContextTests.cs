/*
 * Checks that resetting a context clears entities, groups and numbering together, and that its
 * entity list is cached between changes.
 */
namespace PicturePuzzle.Ecs.Tests;

public sealed class ContextTests
{
    [Fact]
    public void ResetDestroysEveryEntityAndRestartsNumbering()
    {
        var context = new TestContext();
        var group = context.GetGroup(TestContext.M(TestContext.Name));
        var old = context.CreateEntity().WithName("a");
        context.CreateEntity();

        context.Reset();

        Assert.Equal(0, context.count);
        Assert.Equal(0, group.Count);
        Assert.False(old.isEnabled);
        // The two earlier entities took 0 and 1, so without the restart this would be 2.
        Assert.Equal(0, context.CreateEntity().CreationIndex);
    }

    [Fact]
    public void EntityListIsCachedUntilItChanges()
    {
        var context = new TestContext();
        var e = context.CreateEntity();
        var first = context.GetEntities();
        Assert.Same(first, context.GetEntities());
        // Destroying must invalidate the cached list, or e would still show up below.
        e.Destroy();
        Assert.Empty(context.GetEntities());
    }
}
