namespace PicturePuzzle.Ecs;

/// <summary>Many entities per key.</summary>
public sealed class EntityIndex<TEntity, TKey> : AbstractEntityIndex<TEntity, TKey>
    where TEntity : class, IEntity
    where TKey : notnull
{
    private readonly Dictionary<TKey, HashSet<TEntity>> _index;

    public EntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent?, TKey> getKey,
        IEqualityComparer<TKey>? comparer = null)
        : base(name, group, getKey)
    {
        _index = new Dictionary<TKey, HashSet<TEntity>>(comparer);
        Activate();
    }

    /// <summary>
    /// The index's own set for the key, not a copy: an unknown key gets an empty set that later
    /// entities with the key join. Do not change the key of a member while walking the set.
    /// </summary>
    public HashSet<TEntity> GetEntities(TKey key)
    {
        if (!_index.TryGetValue(key, out var entities))
        {
            entities = new HashSet<TEntity>(ReferenceEqualityComparer.Instance);
            _index.Add(key, entities);
        }
        return entities;
    }

    protected override void AddEntity(TKey key, TEntity entity)
    {
        if (GetEntities(key).Add(entity)) entity.Retain(this);
    }

    protected override void RemoveEntity(TKey key, TEntity entity)
    {
        if (_index.TryGetValue(key, out var entities) && entities.Remove(entity)) entity.Release(this);
    }

    protected override void Clear()
    {
        foreach (var entities in _index.Values)
        {
            foreach (var entity in entities) entity.Release(this);
            entities.Clear();
        }
        _index.Clear();
    }
}
