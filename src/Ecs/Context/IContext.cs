/*
 * Splits the contract of a context in two. The non-generic part covers events, counts, entity
 * indices and resets, so contexts of different entity types can be handled alike; the generic part
 * adds what needs the entity type.
 */
namespace PicturePuzzle.Ecs;

public interface IContext
{
    event ContextEntityChanged? OnEntityCreated;
    event ContextEntityChanged? OnEntityWillBeDestroyed;
    event ContextEntityChanged? OnEntityDestroyed;
    event ContextGroupChanged? OnGroupCreated;

    ContextInfo ContextInfo { get; }
    int TotalComponents { get; }
    int count { get; }
    int RetainedEntitiesCount { get; }

    void DestroyAllEntities();
    void AddEntityIndex(IEntityIndex entityIndex);
    IEntityIndex GetEntityIndex(string name);
    bool HasEntityIndex(string name);
    void ResetCreationIndex();
    void Reset();
}

public interface IContext<TEntity> : IContext where TEntity : class, IEntity
{
    TEntity CreateEntity();
    bool HasEntity(TEntity entity);
    /// <summary>
    /// Context returns a cached array here, so do not write to it.
    /// </summary>
    TEntity[] GetEntities();
    IGroup<TEntity> GetGroup(IMatcher<TEntity> matcher);
}

/// <summary>A holder of contexts, such as the game's shared one.</summary>
public interface IContexts
{
    /// <summary>
    /// Typed by the non-generic interface, so contexts of different entity types fit in one array.
    /// </summary>
    IContext[] allContexts { get; }
}
