/// <summary>The running picture loads of a tile.</summary>
[Game]
public sealed class LoadSpriteHandlerComponent : IComponent
{
    public List<ResponceDesc> responcesList = null!;
}
