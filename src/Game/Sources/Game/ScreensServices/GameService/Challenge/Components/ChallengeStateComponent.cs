/// <summary>State of the current challenge level.</summary>
[Game]
[Event(EventTarget.Self)]
public sealed class ChallengeStateComponent : IComponent
{
    public EChallengeStates state;
}
