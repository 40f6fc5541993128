/*
 * Smallest entity model the benchmarks need: a context with five component slots, its entity type,
 * and extension methods that create a component, fill it and attach it.
 */
using PicturePuzzle.Ecs;

namespace PicturePuzzle.Bench;

public sealed class AComponent : IComponent { public int value; }
public sealed class BComponent : IComponent { public float value; }
public sealed class CComponent : IComponent { public string value = ""; }

public sealed class BenchEntity : Entity
{
}

public sealed class BenchContext : Context<BenchEntity>
{
    /// <summary>
    /// Slot numbers index both arrays passed to the base constructor, so their order and the count
    /// of 5 must change together. D and E reuse AComponent as their type.
    /// </summary>
    public const int A = 0, B = 1, C = 2, D = 3, E = 4;

    public BenchContext()
        : base(5, 0, new ContextInfo("Bench", new[] { "A", "B", "C", "D", "E" },
            new[] { typeof(AComponent), typeof(BComponent), typeof(CComponent), typeof(AComponent), typeof(AComponent) }),
            () => new BenchEntity())
    {
    }
}

public static class BenchEntityExt
{
    public static void ReplaceA(this BenchEntity e, int value)
    {
        var c = e.CreateComponent<AComponent>(BenchContext.A);
        // Set before attaching, so whoever reacts to the change reads the new value.
        c.value = value;
        e.ReplaceComponent(BenchContext.A, c);
    }

    public static void AddB(this BenchEntity e, float value)
    {
        var c = e.CreateComponent<BComponent>(BenchContext.B);
        c.value = value;
        e.AddComponent(BenchContext.B, c);
    }

    public static void AddC(this BenchEntity e)
    {
        e.AddComponent(BenchContext.C, e.CreateComponent<CComponent>(BenchContext.C));
    }
}
