/// <summary>The system registry.</summary>
[Game]
[Unique]
public sealed class SystemsComponent : IComponent
{
    public Systems value = null!;
}
