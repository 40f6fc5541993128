/// <summary>Seconds left on the challenge timer.</summary>
[Game]
public sealed class ChallengeTimeComponent : IComponent
{
    public int time;
}
