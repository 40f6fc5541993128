/// <summary>Advances the tick counter of every entity that carries one.</summary>
public sealed class TickUpdateSystem : IExecuteSystem
{
    private readonly GameContext _context;
    private readonly IGroup<GameEntity> _group;
    /// <summary>
    /// Reused each frame to avoid allocating a new list.
    /// </summary>
    private readonly List<GameEntity> _buffer = new();

    public TickUpdateSystem(Contexts contexts)
    {
        _context = contexts.game;
        _group = _context.GetGroup(GameMatcher.Tick);
    }

    public void Execute()
    {
        if (_group.Count == 0) return;
        // Walks a copy, so that reactions to ReplaceTick cannot alter the list during the loop.
        _group.GetEntities(_buffer);
        foreach (var e in _buffer) e.ReplaceTick(e.tick.currentTick + 1);
        // Drops the references so the buffer does not keep entities alive between frames.
        _buffer.Clear();
    }
}
