/// <summary>The stored value has been applied to the entity.</summary>
[Game]
public sealed class SerializedComponent : IComponent
{
}
