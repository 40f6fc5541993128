/// <summary>Identifier of kind Pool.</summary>
[Game]
public sealed class PoolId : IComponent
{
    [PrimaryEntityIndex]
    public int value;
}
