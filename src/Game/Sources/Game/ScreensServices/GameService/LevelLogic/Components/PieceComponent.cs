/// <summary>A board piece: a place in the picture that a deck piece fills.</summary>
[Game]
public sealed class PieceComponent : IComponent
{
    public int sectionIndex;
    [EntityIndex]
    public int index;
}
