/// <summary>The item has been dragged out of its scroll.</summary>
[Game]
public sealed class OutOfScrollItemComponent : IComponent
{
}
