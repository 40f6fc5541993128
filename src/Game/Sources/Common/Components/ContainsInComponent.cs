/// <summary>Scope of the entity: the screen state's name, or a dialog's own scope.</summary>
[Game]
public sealed class ContainsInComponent : IComponent
{
    [EntityIndex]
    public string name = null!;
}
