/// <summary>Every picture load of the tile succeeded.</summary>
[Game]
public sealed class LoadSpriteCompletedComponent : IComponent
{
}
