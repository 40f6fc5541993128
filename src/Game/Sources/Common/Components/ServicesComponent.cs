/// <summary>The service registry.</summary>
[Game]
[Unique]
public sealed class ServicesComponent : IComponent
{
    public Services value = null!;
}
