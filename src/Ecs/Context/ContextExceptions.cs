/*
 * Names the failing context in errors for duplicate index names, unknown index names and entities
 * the context does not hold.
 */
namespace PicturePuzzle.Ecs;

/// <summary>
/// Thrown by AddEntityIndex before it stores anything, so the index registered first stays.
/// </summary>
public sealed class ContextEntityIndexDoesAlreadyExistException : EcsException
{
    public ContextEntityIndexDoesAlreadyExistException(IContext context, string name)
        : base($"Cannot add the entity index '{name}' to the {context.ContextInfo.name} context: one of that name exists.",
            "Register each index once, under its own name.")
    {
    }
}

/// <summary>
/// Thrown by GetEntityIndex; HasEntityIndex asks the same question without throwing.
/// </summary>
public sealed class ContextEntityIndexDoesNotExistException : EcsException
{
    public ContextEntityIndexDoesNotExistException(IContext context, string name)
        : base($"The {context.ContextInfo.name} context has no entity index named '{name}'.",
            "Register the index (when the contexts are built) before looking it up.")
    {
    }
}

/// <summary>
/// Reached when a listener destroys an entity already being destroyed; once disabled, the entity's
/// own check throws first.
/// </summary>
public sealed class ContextDoesNotContainEntityException : EcsException
{
    public ContextDoesNotContainEntityException(IContext context, IEntity entity)
        : base($"The {context.ContextInfo.name} context cannot destroy {entity}: it does not hold it.",
            "Destroy an entity through the context that created it, once.")
    {
    }
}
