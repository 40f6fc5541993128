public enum CleanupMode
{
    /// <summary>Destroy every entity that carries the component.</summary>
    DestroyEntity,

    /// <summary>Take the component off every entity that carries it.</summary>
    RemoveComponent,
}

/// <summary>
/// Ends the component's life in the cleanup phase of every frame. Cleanup systems run in ascending
/// <see cref="order"/>, then by component name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CleanupAttribute : Attribute
{
    public CleanupAttribute(CleanupMode mode, int order = 0)
    {
        this.mode = mode;
        this.order = order;
    }

    public readonly CleanupMode mode;
    public readonly int order;
}
