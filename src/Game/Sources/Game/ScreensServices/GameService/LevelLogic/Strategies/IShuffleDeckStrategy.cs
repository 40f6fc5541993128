/// <summary>The level's initial deck order; both operations reorder the given list in place.</summary>
public interface IShuffleDeckStrategy
{
    void ShuffleFirstLevel(List<PieceInfo> pieces);
    void Shuffle(List<PieceInfo> pieces);
}
