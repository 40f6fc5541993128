/*
 * Supplies the small model the tests share: three components, an entity type, a context that ties
 * them to indices, and helpers that set components and return the entity for chaining.
 */
namespace PicturePuzzle.Ecs.Tests;

internal sealed class NameComponent : IComponent
{
    public string value = "";
}

internal sealed class PositionComponent : IComponent
{
    public int x;
}

internal sealed class FlagComponent : IComponent
{
}

internal sealed class TestEntity : Entity
{
}

/// <summary>A three-component context, the way the generated model builds its own.</summary>
internal sealed class TestContext : Context<TestEntity>
{
    /// <summary>
    /// These numbers are positions in both Names and the type array given to the base constructor;
    /// all three must keep the same order.
    /// </summary>
    public const int Name = 0;
    public const int Position = 1;
    public const int Flag = 2;

    public static readonly string[] Names = { "Name", "Position", "Flag" };

    public TestContext()
        : base(3, 0, new ContextInfo("Test", Names,
            new[] { typeof(NameComponent), typeof(PositionComponent), typeof(FlagComponent) }), () => new TestEntity())
    {
    }

    /// <summary>
    /// Builds a new matcher on each call, which still finds the same group because equal matchers
    /// share one. The names make its text readable, as in "AllOf(Name, Position)".
    /// </summary>
    public static IAllOfMatcher<TestEntity> M(params int[] indices)
    {
        var m = Matcher<TestEntity>.AllOf(indices);
        m.componentNames = Names;
        return m;
    }
}

internal static class TestEntityExt
{
    public static TestEntity WithName(this TestEntity e, string name)
    {
        // May return a pooled instance that still has an old value, so the value is set before the
        // component is put in place.
        var c = e.CreateComponent<NameComponent>(TestContext.Name);
        c.value = name;
        e.ReplaceComponent(TestContext.Name, c);
        return e;
    }

    public static TestEntity WithPosition(this TestEntity e, int x)
    {
        var c = e.CreateComponent<PositionComponent>(TestContext.Position);
        c.x = x;
        e.ReplaceComponent(TestContext.Position, c);
        return e;
    }

    public static TestEntity WithFlag(this TestEntity e)
    {
        // Adds rather than replaces, so a second call on the same entity throws.
        e.AddComponent(TestContext.Flag, new FlagComponent());
        return e;
    }

    public static string Name(this TestEntity e) => ((NameComponent)e.GetComponent(TestContext.Name)).value;
}
