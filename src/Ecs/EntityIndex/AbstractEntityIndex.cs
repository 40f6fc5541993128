namespace PicturePuzzle.Ecs;

/// <summary>
/// A hash lookup from a key field of one component to the entities that carry that key,
/// following the component's group: entered on add, moved on replace, taken out on remove.
/// </summary>
public abstract class AbstractEntityIndex<TEntity, TKey> : IEntityIndex
    where TEntity : class, IEntity
    where TKey : notnull
{
    protected readonly IGroup<TEntity> _group;
    // The component handed in is the one of the event (the previous one on removal); null means "read it from the entity".
    protected readonly Func<TEntity, IComponent?, TKey> GetKey;
    private readonly GroupChanged<TEntity> _onAdded;
    private readonly GroupChanged<TEntity> _onRemoved;

    protected AbstractEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent?, TKey> getKey)
    {
        this.name = name;
        _group = group;
        GetKey = getKey;
        _onAdded = (_, entity, _, component) => AddEntity(GetKey(entity, component), entity);
        _onRemoved = (_, entity, _, component) => RemoveEntity(GetKey(entity, component), entity);
    }

    public string name { get; }

    public virtual void Activate()
    {
        _group.OnEntityAdded += _onAdded;
        _group.OnEntityRemoved += _onRemoved;
        foreach (var entity in _group) AddEntity(GetKey(entity, null), entity);
    }

    public virtual void Deactivate()
    {
        _group.OnEntityAdded -= _onAdded;
        _group.OnEntityRemoved -= _onRemoved;
        Clear();
    }

    protected abstract void AddEntity(TKey key, TEntity entity);
    protected abstract void RemoveEntity(TKey key, TEntity entity);
    protected abstract void Clear();

    public override string ToString() => name;
}
