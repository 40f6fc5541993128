/// <summary>A view is linked to the entity.</summary>
[Game]
public sealed class ViewLinkedComponent : IComponent
{
}
