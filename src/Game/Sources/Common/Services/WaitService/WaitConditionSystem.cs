/// <summary>Tests every condition wait once per frame and runs its callback the first time it holds.</summary>
public sealed class WaitConditionSystem : IExecuteSystem
{
    /// <summary>
    /// Live group of entities that carry a pending condition wait, so entities join and leave it as
    /// waits are added and removed.
    /// </summary>
    private readonly IGroup<GameEntity> _waitEntities;
    private readonly List<GameEntity> _buffer = new();

    public WaitConditionSystem(Contexts contexts)
    {
        _waitEntities = contexts.game.GetGroup(GameMatcher.WaitCondition);
    }

    public void Execute()
    {
        if (_waitEntities.Count == 0) return;
        // The loop runs over a copy, because removing waits and running callbacks changes the
        // group.
        _waitEntities.GetEntities(_buffer);
        try
        {
            foreach (var e in _buffer)
            {
                // A callback earlier in this loop may have removed this entity's wait.
                if (!e.hasWaitCondition) continue;
                var wait = e.waitCondition;
                if (!wait.condition()) continue;
                var callback = wait.callback;
                // Removed before the callback runs, so the callback can put a new wait on the same
                // entity; TryAddWaitCondition refuses one while another is pending.
                e.RemoveWaitCondition();
                callback?.Invoke();
            }
        }
        finally
        {
            _buffer.Clear();
        }
    }
}
