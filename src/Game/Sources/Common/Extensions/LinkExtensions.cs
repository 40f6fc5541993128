/// <summary>
/// The tie between an engine object and the entity it shows, kept on the object itself. An object that
/// dies keeps its link until it is unlinked: its entity may die later, and only the unlink lets it go.
/// </summary>
public static class LinkExtensions
{
    public static bool IsLinkedToEntity(this GameObject obj) => Holder(obj)?.Link.entity != null;

    public static IEntity? GetLinkedEntity(this GameObject obj) => Holder(obj)?.Link.entity;

    public static void LinkToEntity(this GameObject obj, IEntity entity) =>
        obj.GetOrAddComponent<EntityLinkHolder>().Link.Link(entity);

    /// <summary>Unlinks when linked; an object that is not linked is left as it is.</summary>
    public static void UnlinkFromEntity(this GameObject obj)
    {
        var holder = Holder(obj);
        if (holder?.Link.entity != null) holder.Link.Unlink();
    }

    /// <summary>The object's holder, also when the object (and so the holder) was destroyed before its entity.</summary>
    private static EntityLinkHolder? Holder(GameObject obj)
    {
        if (!obj.IsDestroyed) return obj.GetComponent<EntityLinkHolder>();
        for (var i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is EntityLinkHolder holder) return holder;
        return null;
    }
}

/// <summary>Carries an object's entity link; a copy of the object starts unlinked.</summary>
public sealed class EntityLinkHolder : Component
{
    public EntityLinkHolder() => Link = new EntityLink(this);

    public EntityLink Link { get; private set; }

    protected override void OnCloned(CloneMap map) => Link = new EntityLink(this);
}
