/// <summary>The current section of the level.</summary>
[Game]
public sealed class LevelSectionIndexComponent : IComponent
{
    public int value;
}
