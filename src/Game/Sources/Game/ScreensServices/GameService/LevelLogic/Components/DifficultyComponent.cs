/// <summary>Difficulty of a line or piece: 0 easy, 1 medium, 2 hard.</summary>
[Game]
public sealed class DifficultyComponent : IComponent
{
    public int value;
}
