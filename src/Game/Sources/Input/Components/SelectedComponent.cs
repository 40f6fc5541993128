/// <summary>The current selection: the pressed input entity and its game entity, or neither.</summary>
[Input]
[Unique]
public sealed class SelectedComponent : IComponent
{
    public InputEntity? entity;
    public IEntity? selectedEntity;
}
