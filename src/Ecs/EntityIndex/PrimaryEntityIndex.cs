/*
 * Finds the one entity that carries a key, through a dictionary kept in step with a group by the
 * base class's event handlers. Each entry holds one retain on its entity, taken on add and given
 * back on remove or clear.
 */
namespace PicturePuzzle.Ecs;

/// <summary>One entity per key; a second entity under a held key is an error.</summary>
public sealed class PrimaryEntityIndex<TEntity, TKey> : AbstractEntityIndex<TEntity, TKey>
    where TEntity : class, IEntity
    where TKey : notnull
{
    private readonly Dictionary<TKey, TEntity> _index;

    public PrimaryEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent?, TKey> getKey,
        IEqualityComparer<TKey>? comparer = null)
        : base(name, group, getKey)
    {
        // The dictionary must exist before Activate, which calls AddEntity for the members already
        // in the group.
        _index = new Dictionary<TKey, TEntity>(comparer);
        Activate();
    }

    public TEntity? GetEntity(TKey key) => _index.TryGetValue(key, out var entity) ? entity : null;

    protected override void AddEntity(TKey key, TEntity entity)
    {
        if (_index.TryGetValue(key, out var holder))
        {
            // The same entity under the same key is accepted without a second Retain, keeping one
            // retain per entry.
            if (ReferenceEquals(holder, entity)) return;
            throw new EntityIndexException(
                $"The index '{name}' already holds {holder} under the key '{key}', so {entity} cannot take it too.",
                "Keys of a one-per-key index must be unique: hand out keys from one source, or free the key before reusing it.");
        }
        _index.Add(key, entity);
        entity.Retain(this);
    }

    protected override void RemoveEntity(TKey key, TEntity entity)
    {
        // The reference check keeps an entity from evicting another one that holds the key.
        if (_index.TryGetValue(key, out var holder) && ReferenceEquals(holder, entity))
        {
            _index.Remove(key);
            entity.Release(this);
        }
    }

    protected override void Clear()
    {
        foreach (var entity in _index.Values) entity.Release(this);
        _index.Clear();
    }
}
