/*
 * Exercises two kinds of entity index: one keeps a set of entities per key, the other holds one
 * entity per key and refuses a second. Both are built over a group of the shared context plus a
 * function that reads the key from a component. The tests therefore only change entities and then
 * look at the index, which follows through the group.
 */
namespace PicturePuzzle.Ecs.Tests;

public sealed class EntityIndexTests
{
    private readonly TestContext _context = new();

    /// <summary>
    /// When c is null the key is read from the entity itself, which must then still have the
    /// component, because GetComponent throws without it.
    /// </summary>
    private EntityIndex<TestEntity, string> ByName() =>
        new("Name", _context.GetGroup(TestContext.M(TestContext.Name)),
            (e, c) => ((NameComponent)(c ?? e.GetComponent(TestContext.Name))).value);

    private PrimaryEntityIndex<TestEntity, int> ByPosition() =>
        new("Position", _context.GetGroup(TestContext.M(TestContext.Position)),
            (e, c) => ((PositionComponent)(c ?? e.GetComponent(TestContext.Position))).x);

    [Fact]
    public void ManyPerKeyFollowsAddReplaceRemoveAndDestroy()
    {
        // Created before the index, so the index has to take in the members its group already has.
        var early = _context.CreateEntity().WithName("a");
        var index = ByName();
        var a = index.GetEntities("a");
        Assert.Equal(new[] { early }, a);

        var late = _context.CreateEntity().WithName("a");
        Assert.Equal(2, a.Count);

        // Moves late from key a to key b; the set fetched earlier shrinks without being fetched
        // again.
        late.WithName("b");
        Assert.Equal(new[] { early }, a);
        Assert.Equal(new[] { late }, index.GetEntities("b"));

        early.RemoveComponent(TestContext.Name);
        late.Destroy();
        Assert.Empty(a);
        Assert.Empty(index.GetEntities("b"));
    }

    [Fact]
    public void UnknownKeyGivesTheSetThatLaterEntitiesJoin()
    {
        var index = ByName();
        var set = index.GetEntities("later");
        Assert.Empty(set);
        var e = _context.CreateEntity().WithName("later");
        Assert.Same(set, index.GetEntities("later"));
        Assert.Contains(e, set);
    }

    [Fact]
    public void OnePerKeyRefusesASecondEntityUnderAKey()
    {
        var index = ByPosition();
        var e = _context.CreateEntity().WithPosition(3);
        Assert.Same(e, index.GetEntity(3));
        Assert.Null(index.GetEntity(4));

        // The index reacts while the component is being set, so its exception surfaces from
        // WithPosition.
        var error = Assert.Throws<EntityIndexException>(() => _context.CreateEntity().WithPosition(3));
        Assert.Contains("'Position'", error.Message);
        Assert.Contains("'3'", error.Message);

        e.WithPosition(5);
        Assert.Null(index.GetEntity(3));
        Assert.Same(e, index.GetEntity(5));
    }

    [Fact]
    public void ContextRegistersIndicesByNameOnce()
    {
        var index = ByName();
        _context.AddEntityIndex(index);
        Assert.Same(index, _context.GetEntityIndex("Name"));
        Assert.Throws<ContextEntityIndexDoesAlreadyExistException>(() => _context.AddEntityIndex(ByName()));
        Assert.Throws<ContextEntityIndexDoesNotExistException>(() => _context.GetEntityIndex("Nope"));
    }
}
