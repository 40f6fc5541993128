/*
 * Measures the entity framework at four points: creating entities, changing components that groups
 * watch, iterating a group, and running a reactive system. The classes share BenchContext and its
 * extension methods but no entities, since each makes contexts of its own. Where there is a Setup,
 * it makes the groups or the collector first and the entities after, so the measured methods work
 * on entities those already track. Returning a context or a sum keeps the JIT from dropping the
 * work as unused.
 */
using BenchmarkDotNet.Attributes;
using PicturePuzzle.Ecs;

namespace PicturePuzzle.Bench;

[MemoryDiagnoser]
public class CreateEntitiesBenchmark
{
    [Params(100_000)]
    public int Count;

    [Benchmark]
    public BenchContext CreateWithOneComponent()
    {
        // A new context per call keeps entities from piling up across calls; the cost of
        // constructing it is therefore part of the result.
        var context = new BenchContext();
        for (var i = 0; i < Count; i++) context.CreateEntity().ReplaceA(i);
        return context;
    }

    [Benchmark]
    public BenchContext CreateWithThreeComponents()
    {
        var context = new BenchContext();
        for (var i = 0; i < Count; i++)
        {
            var e = context.CreateEntity();
            e.ReplaceA(i);
            e.AddB(i);
            e.AddC();
        }
        return context;
    }
}

/// <summary>Component changes on entities that sit in seven groups at once.</summary>
[MemoryDiagnoser]
public class ChangeInGroupsBenchmark
{
    private BenchContext _context = null!;
    private BenchEntity[] _entities = null!;

    [GlobalSetup]
    public void Setup()
    {
        _context = new BenchContext();
        // With only A set an entity matches three of these: A, A or B, and A without C. Adding B
        // makes it match the other four as well. C, D and E are never set here, so the NoneOf
        // parts are evaluated but exclude nothing.
        var matchers = new IMatcher<BenchEntity>[]
        {
            Matcher<BenchEntity>.AllOf(BenchContext.A),
            Matcher<BenchEntity>.AllOf(BenchContext.B),
            Matcher<BenchEntity>.AllOf(BenchContext.A, BenchContext.B),
            Matcher<BenchEntity>.AnyOf(BenchContext.A, BenchContext.B),
            Matcher<BenchEntity>.AllOf(BenchContext.A).NoneOf(BenchContext.C),
            Matcher<BenchEntity>.AllOf(BenchContext.B).NoneOf(BenchContext.D),
            Matcher<BenchEntity>.AllOf(BenchContext.A, BenchContext.B).NoneOf(BenchContext.E),
        };
        foreach (var m in matchers) _context.GetGroup(m);
        _entities = new BenchEntity[1000];
        for (var i = 0; i < _entities.Length; i++)
        {
            _entities[i] = _context.CreateEntity();
            _entities[i].ReplaceA(i);
        }
    }

    /// <summary>
    /// OperationsPerInvoke must equal the length of _entities, because the reported time is the
    /// call's time divided by it.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public void AddAndRemove()
    {
        foreach (var e in _entities)
        {
            e.AddB(1);
            // Taking B off again returns the entity to A alone, so the next call starts from the
            // same state.
            e.RemoveComponent(BenchContext.B);
        }
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public void Replace()
    {
        foreach (var e in _entities) e.ReplaceA(2);
    }
}

/// <summary>Group iteration against a plain loop over the same component objects.</summary>
[MemoryDiagnoser]
public class GroupIterationBenchmark
{
    private IGroup<BenchEntity> _group = null!;
    private AComponent[] _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        var context = new BenchContext();
        _group = context.GetGroup(Matcher<BenchEntity>.AllOf(BenchContext.A));
        _plain = new AComponent[100_000];
        for (var i = 0; i < _plain.Length; i++)
        {
            var e = context.CreateEntity();
            e.ReplaceA(i);
            // Reads back the component the entity holds, so the plain loop and the group loops
            // visit the same objects and differ only in how they reach them.
            _plain[i] = (AComponent)e.GetComponent(BenchContext.A);
        }
        // Asks for the array once here, so any first-call work stays out of the measurement.
        _group.GetEntities();
    }

    [Benchmark(Baseline = true)]
    public long PlainLoop()
    {
        // The values 0 to 99,999 add up to 4,999,950,000, which is too big for an int.
        long sum = 0;
        var plain = _plain;
        for (var i = 0; i < plain.Length; i++) sum += plain[i].value;
        return sum;
    }

    [Benchmark]
    public long GroupArray()
    {
        long sum = 0;
        foreach (var e in _group.GetEntities()) sum += ((AComponent)e.GetComponent(BenchContext.A)).value;
        return sum;
    }

    [Benchmark]
    public long GroupEnumerator()
    {
        long sum = 0;
        foreach (var e in _group) sum += ((AComponent)e.GetComponent(BenchContext.A)).value;
        return sum;
    }
}

/// <summary>One reactive pass over 1,000 entities changed since the last pass.</summary>
[MemoryDiagnoser]
public class ReactivePassBenchmark
{
    private sealed class SumSystem : ReactiveSystem<BenchEntity>
    {
        /// <summary>
        /// Running total, not reset between passes: a pass over 1,000 entities holding 3 adds
        /// 3,000.
        /// </summary>
        public long sum;
        public SumSystem(IContext<BenchEntity> context) : base(context) { }

        protected override ICollector<BenchEntity> GetTrigger(IContext<BenchEntity> context) =>
            context.CreateCollector(Matcher<BenchEntity>.AllOf(BenchContext.A).Added());

        protected override bool Filter(BenchEntity entity) => entity.HasComponent(BenchContext.A);

        protected override void Execute(List<BenchEntity> entities)
        {
            foreach (var e in entities) sum += ((AComponent)e.GetComponent(BenchContext.A)).value;
        }
    }

    private BenchEntity[] _entities = null!;
    private SumSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        var context = new BenchContext();
        // Created before the entities so that its collector sees A being added to them.
        _system = new SumSystem(context);
        _entities = new BenchEntity[1000];
        for (var i = 0; i < _entities.Length; i++)
        {
            _entities[i] = context.CreateEntity();
            _entities[i].ReplaceA(i);
        }
        // Uses up the changes made by the setup, so the first measured pass handles only its own.
        _system.Execute();
    }

    [Benchmark]
    public long ChangeAndPass()
    {
        foreach (var e in _entities) e.ReplaceA(3);
        _system.Execute();
        return _system.sum;
    }
}
