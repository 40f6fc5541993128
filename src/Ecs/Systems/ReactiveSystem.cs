namespace PicturePuzzle.Ecs;

/// <summary>
/// Runs on the entities its trigger gathered since its last pass that pass the filter at the
/// moment of the pass. The gathered set is emptied before <see cref="Execute(List{TEntity})"/>
/// runs, so what the run itself changes is seen in the next pass.
/// </summary>
public abstract class ReactiveSystem<TEntity> : IReactiveSystem where TEntity : class, IEntity
{
    private readonly ICollector<TEntity> _collector;
    private readonly List<TEntity> _buffer = new();
    private string? _toStringCache;

    protected ReactiveSystem(IContext<TEntity> context)
    {
        _collector = GetTrigger(context);
    }

    protected ReactiveSystem(ICollector<TEntity> collector)
    {
        _collector = collector;
    }

    protected abstract ICollector<TEntity> GetTrigger(IContext<TEntity> context);
    protected abstract bool Filter(TEntity entity);
    protected abstract void Execute(List<TEntity> entities);

    public void Activate() => _collector.Activate();
    public void Deactivate() => _collector.Deactivate();
    public void Clear() => _collector.ClearCollectedEntities();

    public void Execute()
    {
        if (_collector.Count == 0) return;

        try
        {
            var collected = _collector.CollectedEntities;
            for (var i = 0; i < collected.Count; i++)
            {
                var entity = collected[i];
                if (!Filter(entity)) continue;
                // Held for the pass, so an entity destroyed meanwhile is still the one handed over.
                entity.Retain(this);
                _buffer.Add(entity);
            }
            _collector.ClearCollectedEntities();

            if (_buffer.Count != 0) Execute(_buffer);
        }
        finally
        {
            for (var i = 0; i < _buffer.Count; i++) _buffer[i].Release(this);
            _buffer.Clear();
        }
    }

    public override string ToString() => _toStringCache ??= "ReactiveSystem(" + GetType().Name + ")";
}
