/// <summary>The preview pictures wanted for a tile.</summary>
[Game]
public sealed class LoadFirebaseSpriteHandlerComponent : IComponent
{
    public List<FirebaseSpriteDesc> descs = null!;
}
