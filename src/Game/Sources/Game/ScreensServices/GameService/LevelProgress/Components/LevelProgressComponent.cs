/// <summary>Progress of the level: sections, pieces per section and matched pieces.</summary>
[Game]
public sealed class LevelProgressComponent : IComponent
{
    public ProgressService.BaseLevelDesc desc = null!;
    public int sectionsCount;
    public List<int> piecesCount = null!;
    public int matchedPiecesCount;
}
