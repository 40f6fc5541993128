/// <summary>Identifier of kind General.</summary>
[Game]
public sealed class GeneralId : IComponent
{
    [PrimaryEntityIndex]
    public int value;
}
