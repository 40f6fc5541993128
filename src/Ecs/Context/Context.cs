/*
 * Runs the life of entities and routes their component changes to groups. CreateEntity hooks the
 * context's handlers onto a new entity, so a later add, remove or replace on it calls back here
 * and reaches the groups listed in _groupsForIndex for that component index. Entity.Destroy also
 * comes back here, to OnDestroyEntity, which empties the entity and drops the context's hold.
 * Entities that others still hold move to _retainedEntities until the last holder releases them.
 * GetGroup builds a group on first request, and later requests with an equal matcher share it.
 */
namespace PicturePuzzle.Ecs;

/// <summary>
/// Creates, holds and destroys the entities of one kind, keeps the groups cached per matcher up
/// to date on every component change, and owns the entity indices registered by name.
/// </summary>
public class Context<TEntity> : IContext<TEntity> where TEntity : Entity
{
    public event ContextEntityChanged? OnEntityCreated;
    public event ContextEntityChanged? OnEntityWillBeDestroyed;
    public event ContextEntityChanged? OnEntityDestroyed;
    public event ContextGroupChanged? OnGroupCreated;

    private readonly int _totalComponents;
    private readonly int _startCreationIndex;
    private readonly ContextInfo _contextInfo;
    private readonly Func<TEntity> _entityFactory;
    /// <summary>
    /// Handed to the entities made here, which fill the slots on first use; a component removed
    /// from one entity can thus be reused by another.
    /// </summary>
    private readonly Stack<IComponent>[] _componentPools;

    private readonly HashSet<TEntity> _entities = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Destroyed entities that some owner has not released yet; a count that keeps growing points
    /// to an owner that does not call Release.
    /// </summary>
    private readonly HashSet<TEntity> _retainedEntities = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IMatcher<TEntity>, IGroup<TEntity>> _groups = new();
    /// <summary>
    /// Slot i lists the groups whose matcher names component i, or is null when there are none. A
    /// matcher with indices 2 and 5 puts its group in slots 2 and 5, so a change to component 3
    /// skips it.
    /// </summary>
    private readonly List<IGroup<TEntity>>?[] _groupsForIndex;
    private readonly Dictionary<string, IEntityIndex> _entityIndices = new();
    // One list per nesting level of component events, so re-entrant changes allocate nothing once warm.
    private readonly Stack<List<GroupChanged<TEntity>?>> _groupChangedListPool = new();

    private readonly EntityComponentChanged _cachedEntityChanged;
    private readonly EntityComponentReplaced _cachedComponentReplaced;
    private readonly EntityEvent _cachedEntityReleased;
    private readonly EntityEvent _cachedDestroyEntity;

    private int _creationIndex;
    private TEntity[]? _entitiesCache;

    public Context(int totalComponents, int startCreationIndex, ContextInfo contextInfo, Func<TEntity> entityFactory)
    {
        if (contextInfo.componentNames.Length != totalComponents)
            throw new ArgumentException(
                $"The {contextInfo.name} context declares {totalComponents} components but names {contextInfo.componentNames.Length}.");
        _totalComponents = totalComponents;
        _startCreationIndex = startCreationIndex;
        _creationIndex = startCreationIndex;
        _contextInfo = contextInfo;
        _entityFactory = entityFactory;
        _componentPools = new Stack<IComponent>[totalComponents];
        _groupsForIndex = new List<IGroup<TEntity>>?[totalComponents];

        // One delegate per handler serves all entities, instead of a new one for each
        // subscription.
        _cachedEntityChanged = UpdateGroupsComponentAddedOrRemoved;
        _cachedComponentReplaced = UpdateGroupsComponentReplaced;
        _cachedEntityReleased = OnEntityReleased;
        _cachedDestroyEntity = OnDestroyEntity;
    }

    public ContextInfo ContextInfo => _contextInfo;
    public int TotalComponents => _totalComponents;
    public int count => _entities.Count;
    public int RetainedEntitiesCount => _retainedEntities.Count;

    public TEntity CreateEntity()
    {
        var entity = _entityFactory();
        entity.Initialize(_creationIndex++, _totalComponents, _componentPools, _contextInfo);
        _entities.Add(entity);
        // The context's own hold; OnDestroyEntity counts on it when it reads a RetainCount of 1 as
        // nobody else holding the entity.
        entity.Retain(this);
        _entitiesCache = null;

        entity.OnComponentAdded += _cachedEntityChanged;
        entity.OnComponentRemoved += _cachedEntityChanged;
        entity.OnComponentReplaced += _cachedComponentReplaced;
        entity.OnEntityReleased += _cachedEntityReleased;
        entity.OnDestroyEntity += _cachedDestroyEntity;

        // Raised last, so components that a listener adds here already reach the groups.
        OnEntityCreated?.Invoke(this, entity);
        return entity;
    }

    public void DestroyAllEntities()
    {
        // GetEntities returns an array, so the loop is undisturbed when Destroy takes entities out
        // of _entities.
        foreach (var entity in GetEntities()) entity.Destroy();
        _entities.Clear();
        _entitiesCache = null;
    }

    public bool HasEntity(TEntity entity) => _entities.Contains(entity);

    /// <summary>
    /// Returns the same array until an entity is created or destroyed, so callers must treat it as
    /// read-only.
    /// </summary>
    public TEntity[] GetEntities()
    {
        if (_entitiesCache != null) return _entitiesCache;
        var array = new TEntity[_entities.Count];
        _entities.CopyTo(array);
        return _entitiesCache = array;
    }

    public IGroup<TEntity> GetGroup(IMatcher<TEntity> matcher)
    {
        if (_groups.TryGetValue(matcher, out var group)) return group;

        group = new Group<TEntity>(matcher);
        // Nobody can have subscribed to the new group yet, so existing entities go in by the
        // silent path.
        foreach (var entity in _entities) group.HandleEntitySilently(entity);
        _groups.Add(matcher, group);

        foreach (var index in matcher.Indices)
            (_groupsForIndex[index] ??= new List<IGroup<TEntity>>()).Add(group);

        OnGroupCreated?.Invoke(this, group);
        return group;
    }

    public void AddEntityIndex(IEntityIndex entityIndex)
    {
        if (_entityIndices.ContainsKey(entityIndex.name))
            throw new ContextEntityIndexDoesAlreadyExistException(this, entityIndex.name);
        _entityIndices.Add(entityIndex.name, entityIndex);
    }

    public IEntityIndex GetEntityIndex(string name) =>
        _entityIndices.TryGetValue(name, out var index) ? index : throw new ContextEntityIndexDoesNotExistException(this, name);

    public bool HasEntityIndex(string name) => _entityIndices.ContainsKey(name);

    /// <summary>
    /// New entities then repeat earlier creation indices, so an index identifies an entity only
    /// between resets.
    /// </summary>
    public void ResetCreationIndex() => _creationIndex = _startCreationIndex;

    /// <summary>
    /// Groups, entity indices, component pools and event listeners stay in place.
    /// </summary>
    public void Reset()
    {
        DestroyAllEntities();
        ResetCreationIndex();
    }

    private void UpdateGroupsComponentAddedOrRemoved(IEntity entity, int index, IComponent component)
    {
        var groups = _groupsForIndex[index];
        if (groups == null) return;

        var typed = (TEntity)entity;
        var events = _groupChangedListPool.Count > 0 ? _groupChangedListPool.Pop() : new List<GroupChanged<TEntity>?>();
        // Every group is brought up to date before any listener hears of the change.
        for (var i = 0; i < groups.Count; i++) events.Add(groups[i].HandleEntity(typed));
        try
        {
            // Counts by events, not by groups: a listener that calls GetGroup may append to this
            // list of groups, and the new group has no entry in events.
            for (var i = 0; i < events.Count; i++) events[i]?.Invoke(groups[i], typed, index, component);
        }
        finally
        {
            events.Clear();
            _groupChangedListPool.Push(events);
        }
    }

    /// <summary>
    /// The entity has the same component indices before and after, so the groups are told one by
    /// one with no separate membership pass.
    /// </summary>
    private void UpdateGroupsComponentReplaced(IEntity entity, int index, IComponent previousComponent, IComponent newComponent)
    {
        var groups = _groupsForIndex[index];
        if (groups == null) return;

        var typed = (TEntity)entity;
        for (var i = 0; i < groups.Count; i++) groups[i].UpdateEntity(typed, index, previousComponent, newComponent);
    }

    private void OnEntityReleased(IEntity entity)
    {
        if (entity.isEnabled) return;
        var typed = (TEntity)entity;
        typed.RemoveAllOnEntityReleasedHandlers();
        _retainedEntities.Remove(typed);
    }

    private void OnDestroyEntity(IEntity entity)
    {
        var typed = (TEntity)entity;
        if (!_entities.Contains(typed)) throw new ContextDoesNotContainEntityException(this, entity);

        // Taken out before any listener runs, so a listener that calls Destroy on the same entity
        // gets the exception above instead of a second teardown.
        _entities.Remove(typed);
        _entitiesCache = null;
        OnEntityWillBeDestroyed?.Invoke(this, entity);
        // Removals run while the entity is still enabled, so groups and indices let go of it.
        typed.RemoveAllComponents();
        typed.InternalDestroy();
        OnEntityDestroyed?.Invoke(this, entity);

        // Read after the removals, because their listeners may have retained the entity, as a
        // collector of removed entities does.
        if (typed.RetainCount == 1)
        {
            // Only the context holds it: let go now.
            typed.OnEntityReleased -= _cachedEntityReleased;
            typed.Release(this);
            typed.RemoveAllOnEntityReleasedHandlers();
        }
        else
        {
            // With a collector as second owner the count falls from 2 to 1 here; its later Release
            // brings it to 0, and OnEntityReleased drops the entity from this set.
            _retainedEntities.Add(typed);
            typed.Release(this);
        }
    }

    public override string ToString() => _contextInfo.name;
}
