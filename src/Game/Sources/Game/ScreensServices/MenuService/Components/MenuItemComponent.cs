/// <summary>A menu tile.</summary>
[Game]
public sealed class MenuItemComponent : IComponent
{
}
