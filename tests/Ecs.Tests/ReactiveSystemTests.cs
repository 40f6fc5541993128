/*
 * Checks when a reactive system runs and which entities it gets. A collector gathers entities as
 * group events occur; Execute on the system then takes what was gathered, filters it and passes
 * the rest on as one list. Changes between passes therefore merge, and changes made during a run
 * wait for the next pass. The entities of a pass are retained by the system until it ends, even
 * when it ends with an exception.
 */
namespace PicturePuzzle.Ecs.Tests;

public sealed class ReactiveSystemTests
{
    private readonly TestContext _context = new();

    private sealed class NameSystem : ReactiveSystem<TestEntity>
    {
        private readonly GroupEvent _event;
        public readonly List<string> seen = new();
        /// <summary>
        /// Runs after the names are recorded, so a test can change entities or throw in the middle
        /// of a pass.
        /// </summary>
        public Action<List<TestEntity>>? onExecute;

        public NameSystem(TestContext context, GroupEvent groupEvent = GroupEvent.Added)
            : base(context.CreateCollector(new TriggerOnEvent<TestEntity>(TestContext.M(TestContext.Name), groupEvent)))
        {
            _event = groupEvent;
        }

        /// <summary>
        /// The constructor hands the base a finished collector, so a call to this would be a
        /// mistake and should be loud.
        /// </summary>
        protected override ICollector<TestEntity> GetTrigger(IContext<TestEntity> context) => throw new NotSupportedException();

        /// <summary>
        /// Entities gathered on adding must still have the name at the pass. For other events
        /// nothing is filtered out, because a removed name is just what is being looked for.
        /// </summary>
        protected override bool Filter(TestEntity entity) => _event != GroupEvent.Added || entity.HasComponent(TestContext.Name);

        protected override void Execute(List<TestEntity> entities)
        {
            // The dash stands for an entity without a name, where Name() would throw.
            foreach (var e in entities) seen.Add(e.HasComponent(TestContext.Name) ? e.Name() : "-");
            onExecute?.Invoke(entities);
        }
    }

    [Fact]
    public void SeveralChangesBeforeAPassGiveOneRunWithCurrentValues()
    {
        var system = new NameSystem(_context);
        var a = _context.CreateEntity().WithName("a1");
        _context.CreateEntity().WithName("b");
        // Three events for one entity still give one entry, and its value is read at the pass,
        // hence a3.
        a.WithName("a2").WithName("a3");

        system.Execute();
        // The first pass emptied the collector, so this one adds nothing to the list.
        system.Execute();

        Assert.Equal(new[] { "a3", "b" }, system.seen);
    }

    [Fact]
    public void FilterIsAskedAtThePassSoAnUndoneChangeRunsNothing()
    {
        var system = new NameSystem(_context);
        var e = _context.CreateEntity().WithName("a");
        e.RemoveComponent(TestContext.Name);

        system.Execute();

        Assert.Empty(system.seen);
    }

    [Fact]
    public void ChangesMadeDuringARunAreSeenInTheNextPass()
    {
        var system = new NameSystem(_context);
        var e = _context.CreateEntity().WithName("first");
        system.onExecute = _ =>
        {
            if (e.Name() == "first") e.WithName("second");
        };

        system.Execute();
        Assert.Equal(new[] { "first" }, system.seen);
        system.Execute();
        Assert.Equal(new[] { "first", "second" }, system.seen);
    }

    [Fact]
    public void EntitiesAreHeldDuringThePassAndReleasedEvenWhenExecuteThrows()
    {
        var system = new NameSystem(_context);
        var e = _context.CreateEntity().WithName("a");
        system.onExecute = list =>
        {
            // A failed assertion here throws another exception type, so the Assert.Throws around
            // the pass would still fail the test.
            Assert.True(list[0].IsRetainedBy(system));
            list[0].Destroy();
            throw new InvalidOperationException("boom");
        };

        Assert.Throws<InvalidOperationException>(() => system.Execute());

        Assert.False(e.IsRetainedBy(system));
        Assert.Equal(0, _context.RetainedEntitiesCount);
        system.onExecute = null;
        // The failed batch is not tried again; the single "a" was recorded before the hook threw.
        system.Execute();
        Assert.Equal(new[] { "a" }, system.seen);
    }

    [Fact]
    public void RemovedTriggerGathersOnRemovalOnly()
    {
        var system = new NameSystem(_context, GroupEvent.Removed);
        var e = _context.CreateEntity().WithName("a");
        system.Execute();
        Assert.Empty(system.seen);

        e.RemoveComponent(TestContext.Name);
        system.Execute();
        Assert.Equal(new[] { "-" }, system.seen);
    }

    [Fact]
    public void DeactivatedSystemGathersNothing()
    {
        var system = new NameSystem(_context);
        _context.CreateEntity().WithName("a");
        // Drops what was already gathered, here a, and stops gathering, so b is missed too.
        system.Deactivate();
        _context.CreateEntity().WithName("b");
        system.Execute();
        Assert.Empty(system.seen);

        system.Activate();
        _context.CreateEntity().WithName("c");
        system.Execute();
        Assert.Equal(new[] { "c" }, system.seen);
    }
}
