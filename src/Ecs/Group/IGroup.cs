/*
 * Separates a group's count, readable without knowing the entity type, from the typed membership,
 * events and queries.
 */
namespace PicturePuzzle.Ecs;

public interface IGroup
{
    int Count { get; }
}

public interface IGroup<TEntity> : IGroup, IEnumerable<TEntity> where TEntity : class, IEntity
{
    event GroupChanged<TEntity>? OnEntityAdded;
    event GroupChanged<TEntity>? OnEntityRemoved;
    event GroupUpdated<TEntity>? OnEntityUpdated;

    IMatcher<TEntity> Matcher { get; }

    void HandleEntitySilently(TEntity entity);
    /// <summary>
    /// The caller must raise the returned delegate itself; the group only updates its membership.
    /// </summary>
    GroupChanged<TEntity>? HandleEntity(TEntity entity);
    void UpdateEntity(TEntity entity, int index, IComponent previousComponent, IComponent newComponent);

    bool ContainsEntity(TEntity entity);
    TEntity[] GetEntities();
    List<TEntity> GetEntities(List<TEntity> buffer);
    TEntity? GetSingleEntity();
    /// <summary>
    /// Hides the inherited method so that foreach through this interface also gets the struct
    /// enumerator.
    /// </summary>
    new HashSet<TEntity>.Enumerator GetEnumerator();
}
