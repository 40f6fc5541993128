namespace PicturePuzzle.Ecs;

public interface ICollector
{
    int Count { get; }
    void Activate();
    void Deactivate();
    void ClearCollectedEntities();
}

public interface ICollector<TEntity> : ICollector where TEntity : class, IEntity
{
    /// <summary>The gathered entities in the order each was first gathered.</summary>
    IReadOnlyList<TEntity> CollectedEntities { get; }
}
