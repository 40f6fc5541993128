/// <summary>A pressed entity may become the selected one.</summary>
[Game]
[Input]
public sealed class SelectableComponent : IComponent
{
}
