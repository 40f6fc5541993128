/// <summary>Days of the daily streak.</summary>
[Game]
[Unique]
public sealed class StreakComponent : IComponent
{
    public int days;
}
