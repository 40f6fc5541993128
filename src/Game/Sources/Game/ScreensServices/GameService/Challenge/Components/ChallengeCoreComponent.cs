/// <summary>Run state of the current challenge level; changed in place as lives and time move.</summary>
[Game]
[Unique]
public sealed class ChallengeCoreComponent : IComponent
{
    public int addedTimeS;
    public int lives;
    public int livesAdded;
}
