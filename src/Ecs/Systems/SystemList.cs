/*
 * Add sorts a system into phase lists by the interfaces it implements, and each phase method walks
 * its own list from first to last. The class implements all four phase interfaces itself, so a
 * nested list lands in all four lists and its phases run at its place in the parent's order. The
 * three reactive methods walk the execute list instead and descend into nested lists.
 */
namespace PicturePuzzle.Ecs;

/// <summary>
/// Four ordered lists (initialize, execute, cleanup, tear-down). A system joins every list whose
/// interface it implements, in the order of adding; a nested list runs its own members of each phase.
/// </summary>
public class SystemList : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
{
    private readonly List<IInitializeSystem> _initializeSystems = new();
    private readonly List<IExecuteSystem> _executeSystems = new();
    private readonly List<ICleanupSystem> _cleanupSystems = new();
    private readonly List<ITearDownSystem> _tearDownSystems = new();

    public virtual SystemList Add(ISystem system)
    {
        // Separate tests, not a chain: one system may join several lists. Null matches none and is
        // ignored; a system added twice runs twice per phase.
        if (system is IInitializeSystem initialize) _initializeSystems.Add(initialize);
        if (system is IExecuteSystem execute) _executeSystems.Add(execute);
        if (system is ICleanupSystem cleanup) _cleanupSystems.Add(cleanup);
        if (system is ITearDownSystem tearDown) _tearDownSystems.Add(tearDown);
        return this;
    }
    public IReadOnlyList<IExecuteSystem> ExecuteSystems => _executeSystems;
    public IReadOnlyList<ICleanupSystem> CleanupSystems => _cleanupSystems;

    public virtual void Initialize()
    {
        for (var i = 0; i < _initializeSystems.Count; i++) _initializeSystems[i].Initialize();
    }

    public virtual void Execute()
    {
        // Count is read again on each step, so a system added during the pass still runs in it. An
        // exception ends the pass for the systems behind it.
        for (var i = 0; i < _executeSystems.Count; i++) _executeSystems[i].Execute();
    }

    public virtual void Cleanup()
    {
        for (var i = 0; i < _cleanupSystems.Count; i++) _cleanupSystems[i].Cleanup();
    }

    public virtual void TearDown()
    {
        for (var i = 0; i < _tearDownSystems.Count; i++) _tearDownSystems[i].TearDown();
    }

    public void ActivateReactiveSystems()
    {
        // Only systems in the execute list are reached. Adding to that list during this walk makes
        // the enumerator throw, unlike the indexed phase loops.
        foreach (var system in _executeSystems)
        {
            if (system is IReactiveSystem reactive) reactive.Activate();
            if (system is SystemList nested) nested.ActivateReactiveSystems();
        }
    }

    public void DeactivateReactiveSystems()
    {
        foreach (var system in _executeSystems)
        {
            if (system is IReactiveSystem reactive) reactive.Deactivate();
            if (system is SystemList nested) nested.DeactivateReactiveSystems();
        }
    }

    public void ClearReactiveSystems()
    {
        foreach (var system in _executeSystems)
        {
            if (system is IReactiveSystem reactive) reactive.Clear();
            if (system is SystemList nested) nested.ClearReactiveSystems();
        }
    }
}
