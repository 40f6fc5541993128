/*
 * Checks how groups follow the entities of a context: which ones they hold, which events they
 * raise and in what order, and how they answer queries. Groups are fetched from the context by
 * matcher and stay up to date as components come and go. Listeners hear of a change only after all
 * affected groups have taken it in, and a group retains its members while they belong to it.
 */
namespace PicturePuzzle.Ecs.Tests;

public sealed class GroupTests
{
    private readonly TestContext _context = new();

    [Fact]
    public void GroupsAreCachedPerMatcherAndFollowEveryChange()
    {
        // Exists before the group, so GetGroup has to collect entities already present.
        var before = _context.CreateEntity().WithName("a");
        var group = _context.GetGroup(TestContext.M(TestContext.Name));
        // A different matcher object without component names still finds the same group, because
        // the lookup goes by matcher equality.
        Assert.Same(group, _context.GetGroup(Matcher<TestEntity>.AllOf(TestContext.Name)));
        Assert.Equal(new[] { before }, group.GetEntities());

        var after = _context.CreateEntity().WithName("b");
        Assert.Equal(2, group.Count);
        before.RemoveComponent(TestContext.Name);
        after.Destroy();
        Assert.Equal(0, group.Count);
        Assert.Empty(group.GetEntities());
    }

    [Fact]
    public void ReplaceLeavesJoinsAndUpdates()
    {
        var group = _context.GetGroup(TestContext.M(TestContext.Name));
        var e = _context.CreateEntity().WithName("a");
        var log = new List<string>();
        // Subscribed after the entity joined, so the log starts with the replace. One replace
        // raises all three events: removed with the old component, added with the new, then
        // updated with both.
        group.OnEntityRemoved += (_, _, _, c) => log.Add("removed " + ((NameComponent)c).value);
        group.OnEntityAdded += (_, _, _, c) => log.Add("added " + ((NameComponent)c).value);
        group.OnEntityUpdated += (_, _, _, p, n) => log.Add($"updated {((NameComponent)p).value}->{((NameComponent)n).value}");

        e.WithName("b");

        Assert.Equal(new[] { "removed a", "added b", "updated a->b" }, log);
        Assert.True(group.ContainsEntity(e));
    }

    [Fact]
    public void EveryGroupIsCurrentBeforeAnyListenerHears()
    {
        var names = _context.GetGroup(TestContext.M(TestContext.Name));
        var flagged = _context.GetGroup(TestContext.M(TestContext.Name, TestContext.Flag));
        // Starting at -1 makes the test fail as well when the listener is not called.
        var seen = -1;
        names.OnEntityAdded += (_, _, _, _) => seen = flagged.Count;

        // The flag goes first, so that setting the name brings the entity into both groups in one
        // change.
        _context.CreateEntity().WithFlag().WithName("a");

        Assert.Equal(1, seen);
    }

    [Fact]
    public void SingleEntityQueryErrorsAboveOne()
    {
        var group = _context.GetGroup(TestContext.M(TestContext.Flag));
        Assert.Null(group.GetSingleEntity());
        var e = _context.CreateEntity().WithFlag();
        Assert.Same(e, group.GetSingleEntity());
        _context.CreateEntity().WithFlag();
        var error = Assert.Throws<GroupSingleEntityException>(() => group.GetSingleEntity());
        Assert.Contains("Flag", error.Message);
    }

    [Fact]
    public void MembersAreRetainedByTheGroup()
    {
        var group = _context.GetGroup(TestContext.M(TestContext.Name));
        var e = _context.CreateEntity().WithName("a");
        Assert.True(e.IsRetainedBy(group));
        e.RemoveComponent(TestContext.Name);
        Assert.False(e.IsRetainedBy(group));
    }

    [Fact]
    public void BufferCopyEmptiesTheBufferFirst()
    {
        var group = _context.GetGroup(TestContext.M(TestContext.Name));
        var e = _context.CreateEntity().WithName("a");
        // The buffer starts with an entity that has no name and so is not a member; it must be
        // gone from the result.
        var buffer = new List<TestEntity> { _context.CreateEntity() };
        Assert.Equal(new[] { e }, group.GetEntities(buffer));
    }
}
