/// <summary>Section of the level's progress gift.</summary>
[Game]
public sealed class LevelProgressGiftComponent : IComponent
{
    public int giftSection;
}
