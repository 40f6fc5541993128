/*
 * Turns misuse of an entity's components and holders into errors. Each constructor hands the base
 * exception two texts, what went wrong and how to avoid it. The first is built from the entity as
 * it stands at the throw.
 */
namespace PicturePuzzle.Ecs;

public sealed class EntityAlreadyHasComponentException : EcsException
{
    /// <summary>
    /// The action goes into the sentence as a bare verb: "add" gives "Cannot add component 'X' to
    /// ...". The name comes from the entity's ContextInfo, looked up by index.
    /// </summary>
    public EntityAlreadyHasComponentException(IEntity entity, int index, string action)
        : base($"Cannot {action} component '{entity.ContextInfo.ComponentName(index)}' to {entity}: it already has one.",
            "Use Replace to change a component the entity may already have, or test Has first.")
    {
    }
}

public sealed class EntityDoesNotHaveComponentException : EcsException
{
    public EntityDoesNotHaveComponentException(IEntity entity, int index, string action)
        : base($"Cannot {action} component '{entity.ContextInfo.ComponentName(index)}' of {entity}: it has none.",
            "Test Has before reading or removing a component the entity may lack.")
    {
    }
}

public sealed class EntityIsNotEnabledException : EcsException
{
    /// <summary>
    /// Here the action is followed directly by the entity, so it must bring its own preposition:
    /// "add a component to" reads correctly, "add a component" does not.
    /// </summary>
    public EntityIsNotEnabledException(IEntity entity, string action)
        : base($"Cannot {action} {entity}: the entity was destroyed.",
            "Drop references to an entity when it is destroyed; destroyed entities are never handed out again.")
    {
    }
}

public sealed class EntityIsAlreadyRetainedByOwnerException : EcsException
{
    public EntityIsAlreadyRetainedByOwnerException(IEntity entity, object owner)
        : base($"{owner} cannot retain {entity}: it holds it already.",
            "Each holder retains an entity once; release it before retaining it again.")
    {
    }
}

public sealed class EntityIsNotRetainedByOwnerException : EcsException
{
    public EntityIsNotRetainedByOwnerException(IEntity entity, object owner)
        : base($"{owner} cannot release {entity}: it does not hold it.",
            "Only a holder that retained an entity may release it, once per retain.")
    {
    }
}
