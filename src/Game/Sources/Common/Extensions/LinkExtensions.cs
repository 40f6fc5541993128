/// <summary>The tie between an engine object and the entity it shows, kept on the object itself.</summary>
public static class LinkExtensions
{
    public static bool IsLinkedToEntity(this GameObject obj) => obj.GetComponent<EntityLinkHolder>()?.link.entity != null;

    public static IEntity? GetLinkedEntity(this GameObject obj) => obj.GetComponent<EntityLinkHolder>()?.link.entity;

    public static void LinkToEntity(this GameObject obj, IEntity entity) =>
        obj.GetOrAddComponent<EntityLinkHolder>().link.Link(entity);

    /// <summary>Unlinks when linked; an object that is not linked is left as it is.</summary>
    public static void UnlinkFromEntity(this GameObject obj)
    {
        var holder = obj.GetComponent<EntityLinkHolder>();
        if (holder?.link.entity != null) holder.link.Unlink();
    }
}

/// <summary>Carries an object's entity link; a copy of the object starts unlinked.</summary>
public sealed class EntityLinkHolder : Component
{
    public EntityLinkHolder() => link = new EntityLink(this);

    public EntityLink link { get; private set; }

    protected override void OnCloned(CloneMap map) => link = new EntityLink(this);
}
