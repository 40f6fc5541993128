/*
 * Keeps a set of entities in step with a matcher as it is told of changes through the handler
 * methods. Membership is decided first and the event is raised afterwards, either by the caller
 * with the delegate HandleEntity returns or directly in UpdateEntity. Joining takes a retain in
 * the group's name and leaving gives it back. Every change of the set also clears both caches,
 * which the array and single-entity reads fill again on demand.
 */
using System.Collections;

namespace PicturePuzzle.Ecs;

/// <summary>
/// The live set of a context's entities that match one matcher. Members are retained by the
/// group; the array and single-entity answers are cached until the membership changes.
/// </summary>
public sealed class Group<TEntity> : IGroup<TEntity> where TEntity : class, IEntity
{
    public event GroupChanged<TEntity>? OnEntityAdded;
    public event GroupChanged<TEntity>? OnEntityRemoved;
    public event GroupUpdated<TEntity>? OnEntityUpdated;

    private readonly IMatcher<TEntity> _matcher;
    /// <summary>
    /// Compares by reference, so two entities count as one only if they are the same object.
    /// </summary>
    private readonly HashSet<TEntity> _entities = new(ReferenceEqualityComparer.Instance);
    private TEntity[]? _entitiesCache;
    private TEntity? _singleEntityCache;
    private string? _toStringCache;

    public Group(IMatcher<TEntity> matcher)
    {
        _matcher = matcher;
    }

    public int Count => _entities.Count;
    public IMatcher<TEntity> Matcher => _matcher;

    /// <summary>
    /// Brings membership up to date without any event, so subscribers do not learn of the change.
    /// </summary>
    public void HandleEntitySilently(TEntity entity)
    {
        if (_matcher.Matches(entity)) AddSilently(entity);
        else RemoveSilently(entity);
    }

    /// <summary>Updates membership now and returns the event to raise once every group is up to date.</summary>
    public GroupChanged<TEntity>? HandleEntity(TEntity entity)
    {
        // Null means that there is nothing to raise: membership did not change, or the event has
        // no subscriber.
        if (_matcher.Matches(entity)) return AddSilently(entity) ? OnEntityAdded : null;
        return RemoveSilently(entity) ? OnEntityRemoved : null;
    }

    /// <summary>A replaced component: members leave and join again, then hear the update.</summary>
    public void UpdateEntity(TEntity entity, int index, IComponent previousComponent, IComponent newComponent)
    {
        // The matcher is not asked again, because swapping a component's value leaves the set of
        // held indices as it was. Membership, retains and caches stay untouched.
        if (!_entities.Contains(entity)) return;
        // The order matters to the entity indexes: removal with the previous component frees the
        // old key, then the add with the new one enters the new key. For a key going from 5 to 7,
        // the entry leaves 5 before it joins 7.
        OnEntityRemoved?.Invoke(this, entity, index, previousComponent);
        OnEntityAdded?.Invoke(this, entity, index, newComponent);
        OnEntityUpdated?.Invoke(this, entity, index, previousComponent, newComponent);
    }

    private bool AddSilently(TEntity entity)
    {
        // A disabled entity is refused even if it matches, and a present member returns false, so
        // it is not retained twice.
        if (!entity.isEnabled || !_entities.Add(entity)) return false;
        ClearCaches();
        entity.Retain(this);
        return true;
    }

    private void Add(TEntity entity, int index, IComponent component)
    {
        if (AddSilently(entity)) OnEntityAdded?.Invoke(this, entity, index, component);
    }

    private bool RemoveSilently(TEntity entity)
    {
        if (!_entities.Remove(entity)) return false;
        ClearCaches();
        entity.Release(this);
        return true;
    }

    private void Remove(TEntity entity, int index, IComponent component)
    {
        if (!_entities.Remove(entity)) return;
        ClearCaches();
        OnEntityRemoved?.Invoke(this, entity, index, component);
        entity.Release(this);
    }

    private void ClearCaches()
    {
        _entitiesCache = null;
        _singleEntityCache = null;
    }

    public bool ContainsEntity(TEntity entity) => _entities.Contains(entity);

    public TEntity[] GetEntities()
    {
        // Callers share this array until membership changes, so they must not write to it. A
        // change drops the reference instead of altering the array, so a loop over it carries on
        // with the old members.
        if (_entitiesCache != null) return _entitiesCache;
        var array = new TEntity[_entities.Count];
        _entities.CopyTo(array);
        return _entitiesCache = array;
    }

    /// <summary>Copies the members into the caller's buffer, emptying it first.</summary>
    public List<TEntity> GetEntities(List<TEntity> buffer)
    {
        buffer.Clear();
        foreach (var entity in _entities) buffer.Add(entity);
        return buffer;
    }

    public TEntity? GetSingleEntity()
    {
        if (_singleEntityCache != null) return _singleEntityCache;
        var c = _entities.Count;
        if (c == 0) return null;
        // An empty group answers null, but two or more members are an error, since no choice
        // between them would be meaningful.
        if (c > 1) throw new GroupSingleEntityException(this, ToString());
        // The set has exactly one element here, so the loop runs once.
        foreach (var entity in _entities) _singleEntityCache = entity;
        return _singleEntityCache;
    }

    /// <summary>
    /// Returns the set's struct enumerator, so foreach on the group allocates nothing. Adding a
    /// member during the walk invalidates it; loop over GetEntities when the body may change
    /// membership.
    /// </summary>
    public HashSet<TEntity>.Enumerator GetEnumerator() => _entities.GetEnumerator();
    IEnumerator<TEntity> IEnumerable<TEntity>.GetEnumerator() => _entities.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _entities.GetEnumerator();

    public override string ToString() => _toStringCache ??= "Group(" + _matcher + ")";
}
