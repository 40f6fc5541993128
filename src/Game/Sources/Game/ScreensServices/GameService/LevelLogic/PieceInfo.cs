/// <summary>A piece of the level object while the level is built.</summary>
public sealed class PieceInfo
{
    public int layerId;
    public bool IsMatched { get; set; }
}
