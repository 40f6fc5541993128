/// <summary>A piece card in the deck.</summary>
[Game]
public sealed class DeckPieceComponent : IComponent
{
    public int sectionIndex;
    public string name = null!;
    [EntityIndex]
    public int index;
    public float averageColor;
    public int lineDifficulty;
}
