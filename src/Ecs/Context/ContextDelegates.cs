/*
 * Gives the context's events their signatures, using the non-generic interfaces.
 */
namespace PicturePuzzle.Ecs;

public delegate void ContextEntityChanged(IContext context, IEntity entity);

public delegate void ContextGroupChanged(IContext context, IGroup group);
