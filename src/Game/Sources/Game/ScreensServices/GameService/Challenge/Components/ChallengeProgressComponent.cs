/// <summary>Piece progress of the current challenge level.</summary>
[Game]
public sealed class ChallengeProgressComponent : IComponent
{
    public ProgressService.BaseLevelDesc desc = null!;
    public int piecesCount;
    public int matchedPiecesCount;
}
