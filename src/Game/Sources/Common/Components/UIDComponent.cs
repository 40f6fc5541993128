/// <summary>Fixed text identity by which controls and views find their entity.</summary>
[Game]
public sealed class UIDComponent : IComponent
{
    [PrimaryEntityIndex]
    public string value = null!;
}
