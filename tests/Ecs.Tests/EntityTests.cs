/*
 * Pins down the life of a single entity: its numbering, the events its components raise, the reuse
 * of removed components, the errors for misuse, and what destruction leaves behind. Entities come
 * from a per-test context and are changed through the chainable helpers of the test model.
 * Retaining and destroying work together: a destroyed entity counts as retained by the context
 * until its last owner releases it.
 */
namespace PicturePuzzle.Ecs.Tests;

public sealed class EntityTests
{
    private readonly TestContext _context = new();

    [Fact]
    public void CreationIndexStartsAtZeroPerContext()
    {
        var other = new TestContext();
        Assert.Equal(0, _context.CreateEntity().CreationIndex);
        Assert.Equal(1, _context.CreateEntity().CreationIndex);
        Assert.Equal(0, other.CreateEntity().CreationIndex);
    }

    [Fact]
    public void ComponentEventsCarryPreviousAndNewComponents()
    {
        var e = _context.CreateEntity();
        var log = new List<string>();
        e.OnComponentAdded += (_, i, c) => log.Add($"added {i} {((NameComponent)c).value}");
        e.OnComponentReplaced += (_, i, p, n) => log.Add($"replaced {i} {((NameComponent)p).value}->{((NameComponent)n).value}");
        e.OnComponentRemoved += (_, i, c) => log.Add($"removed {i} {((NameComponent)c).value}");

        // The first WithName finds no component to replace, so it is reported as an add; the
        // second is a real replace and carries both values. The 0 in each log line is the index of
        // the name component.
        e.WithName("a").WithName("b");
        e.RemoveComponent(TestContext.Name);

        Assert.Equal(new[] { "added 0 a", "replaced 0 a->b", "removed 0 b" }, log);
        Assert.False(e.HasComponent(TestContext.Name));
    }

    [Fact]
    public void RemovedComponentsAreReusedFromThePool()
    {
        var e = _context.CreateEntity().WithName("a");
        var first = e.GetComponent(TestContext.Name);
        e.RemoveComponent(TestContext.Name);
        // Removal puts the instance in a pool that the next creation draws from, so a component
        // must not be used through an old reference once it is removed.
        Assert.Same(first, e.CreateComponent<NameComponent>(TestContext.Name));
    }

    [Fact]
    public void MisuseNamesTheEntityTheComponentAndTheFix()
    {
        var e = _context.CreateEntity().WithName("a");

        var add = Assert.Throws<EntityAlreadyHasComponentException>(() => e.AddComponent(TestContext.Name, new NameComponent()));
        Assert.Contains("Name", add.Message);
        // The entity is named by its type and creation index, 0 for the first one in this context.
        Assert.Contains("TestEntity_0", add.Message);
        Assert.Contains("Replace", add.Message);

        var get = Assert.Throws<EntityDoesNotHaveComponentException>(() => e.GetComponent(TestContext.Position));
        Assert.Contains("Position", get.Message);
        Assert.Throws<EntityDoesNotHaveComponentException>(() => e.RemoveComponent(TestContext.Position));
    }

    /// <summary>
    /// Each owner may hold an entity once. Releasing fails both for an owner that has already let
    /// go and for one that never held it.
    /// </summary>
    [Fact]
    public void RetainTracksOwnersStrictly()
    {
        var e = _context.CreateEntity();
        var owner = new object();
        e.Retain(owner);
        Assert.True(e.IsRetainedBy(owner));
        Assert.Throws<EntityIsAlreadyRetainedByOwnerException>(() => e.Retain(owner));
        e.Release(owner);
        Assert.Throws<EntityIsNotRetainedByOwnerException>(() => e.Release(owner));
        Assert.Throws<EntityIsNotRetainedByOwnerException>(() => e.Release(new object()));
    }

    [Fact]
    public void DestroyedEntityStaysDeadAndIsNeverHandedOutAgain()
    {
        var stale = _context.CreateEntity().WithName("old").WithFlag();
        stale.Destroy();
        var fresh = _context.CreateEntity().WithName("new");

        // If the old object were reused, code still holding stale would silently change a live
        // entity.
        Assert.NotSame(stale, fresh);
        Assert.False(stale.isEnabled);
        Assert.False(stale.HasComponent(TestContext.Name));
        Assert.False(stale.HasComponent(TestContext.Flag));
        Assert.Throws<EntityIsNotEnabledException>(() => stale.WithName("late"));
        Assert.Throws<EntityIsNotEnabledException>(() => stale.Destroy());
        Assert.Equal("new", fresh.Name());
        Assert.False(_context.HasEntity(stale));
    }

    [Fact]
    public void DestroyedEntityHeldElsewhereIsReleasedLater()
    {
        var e = _context.CreateEntity();
        var owner = new object();
        e.Retain(owner);
        // The owner's hold outlasts Destroy, so the count is 1 until Release brings it back to 0.
        e.Destroy();
        Assert.Equal(1, _context.RetainedEntitiesCount);
        e.Release(owner);
        Assert.Equal(0, _context.RetainedEntitiesCount);
    }
}
