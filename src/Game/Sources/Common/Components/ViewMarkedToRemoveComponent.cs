/// <summary>The entity's object went back to its pool; its views are to be unlinked.</summary>
[Game]
public sealed class ViewMarkedToRemoveComponent : IComponent
{
}
