namespace PicturePuzzle.Ecs;

/// <summary>
/// The tie between an outside object (an engine object, a view) and one entity: linking retains
/// the entity in the link's name, unlinking releases it.
/// </summary>
public sealed class EntityLink
{
    private readonly object _owner;

    public EntityLink(object owner)
    {
        _owner = owner;
    }

    public IEntity? entity { get; private set; }

    /// <summary>True from link to unlink, also when the entity was destroyed meanwhile.</summary>
    public bool IsLinked => entity != null;

    public void Link(IEntity target)
    {
        if (entity != null)
            throw new EcsException($"{_owner} cannot link to {target}: it is linked to {entity} already.",
                "Unlink before linking to another entity.");
        target.Retain(_owner);
        entity = target;
    }

    public void Unlink()
    {
        var current = entity ?? throw new EcsException($"{_owner} cannot unlink: it is not linked to an entity.",
            "Test isLinked before unlinking.");
        entity = null;
        current.Release(_owner);
    }

    public override string ToString() => "EntityLink(" + _owner + " -> " + (entity?.ToString() ?? "none") + ")";
}
