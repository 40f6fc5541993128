/*
 * Gives the signatures of group events, which pass the component along because after a removal or
 * replacement the entity may no longer hold it.
 */
namespace PicturePuzzle.Ecs;

public delegate void GroupChanged<TEntity>(IGroup<TEntity> group, TEntity entity, int index, IComponent component)
    where TEntity : class, IEntity;

public delegate void GroupUpdated<TEntity>(IGroup<TEntity> group, TEntity entity, int index, IComponent previousComponent, IComponent newComponent)
    where TEntity : class, IEntity;

public enum GroupEvent : byte
{
    Added,
    Removed,
    AddedOrRemoved,
}
