/*
 * Gives the signatures of the events an entity raises, with components identified by their integer
 * index.
 */
namespace PicturePuzzle.Ecs;

public delegate void EntityComponentChanged(IEntity entity, int index, IComponent component);

public delegate void EntityComponentReplaced(IEntity entity, int index, IComponent previousComponent, IComponent newComponent);

public delegate void EntityEvent(IEntity entity);
