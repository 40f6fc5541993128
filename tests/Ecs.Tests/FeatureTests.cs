/*
 * Checks that a feature runs its systems phase by phase in the order they were added, with a
 * nested feature taking its place like a single system. The systems write to one shared log, which
 * is compared as a whole, so both order and missing or extra calls show.
 */
namespace PicturePuzzle.Ecs.Tests;

public sealed class FeatureTests
{
    private sealed class Recorder : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
    {
        private readonly string _name;
        private readonly List<string> _log;

        public Recorder(string name, List<string> log)
        {
            _name = name;
            _log = log;
        }

        public void Initialize() => _log.Add("init " + _name);
        public void Execute() => _log.Add("exec " + _name);
        public void Cleanup() => _log.Add("clean " + _name);
        public void TearDown() => _log.Add("down " + _name);
    }

    /// <summary>
    /// Has only the execute phase, so it must leave one line and be passed over in the other three
    /// phases.
    /// </summary>
    private sealed class ExecuteOnly : IExecuteSystem
    {
        private readonly List<string> _log;
        public ExecuteOnly(List<string> log) => _log = log;
        public void Execute() => _log.Add("exec only");
    }

    [Fact]
    public void PhasesRunInOrderOfAddingAndNestedFeaturesRunAsOne()
    {
        var log = new List<string>();
        var inner = new Feature("inner");
        inner.Add(new Recorder("b", log));
        var outer = new Feature();
        // The nested feature is added last, which is why b closes each phase.
        outer.Add(new Recorder("a", log)).Add(new ExecuteOnly(log)).Add(inner);

        outer.Initialize();
        outer.Execute();
        outer.Cleanup();
        outer.TearDown();

        Assert.Equal(new[]
        {
            "init a", "init b",
            "exec a", "exec only", "exec b",
            "clean a", "clean b",
            "down a", "down b",
        }, log);
    }
}
