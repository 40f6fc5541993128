/// <summary>Runs each end-of-frame wait once, after every other system of the frame.</summary>
public sealed class WaitSystemsSystem : ReactiveSystem<GameEntity>
{
    public WaitSystemsSystem(Contexts contexts) : base(contexts.game) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.WaitAllSystems.Added());

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        Log.Debug($"WaitSystemsSystem Execute {entities.Count}");
        foreach (var e in entities)
        {
            // The wait can be gone by now, for example when a callback earlier in the batch
            // removed it.
            if (!e.hasWaitAllSystems) continue;
            var callback = e.waitAllSystems.callback;
            // Taken off before the callback runs, so the callback may queue another end-of-frame
            // wait on this entity through TryAddWaitAllSystems, which drops a second wait while
            // one is pending.
            e.RemoveWaitAllSystems();
            callback?.Invoke();
        }
    }
}
