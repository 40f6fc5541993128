/// <summary>The entity's control ignores input.</summary>
[Game]
public sealed class LockedComponent : IComponent
{
}
