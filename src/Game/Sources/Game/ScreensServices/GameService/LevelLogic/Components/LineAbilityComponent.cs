/// <summary>Special ability of a line.</summary>
[Game]
public sealed class LineAbilityComponent : IComponent
{
    public ELineAbilityType value;
}
