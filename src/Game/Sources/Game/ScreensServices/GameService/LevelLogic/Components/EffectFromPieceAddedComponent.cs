/// <summary>A piece-born effect was shown because its section has passed.</summary>
[Game]
public sealed class EffectFromPieceAddedComponent : IComponent
{
}
