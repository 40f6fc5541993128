/// <summary>The level's background.</summary>
[Game]
public sealed class BackgroundComponent : IComponent
{
}
