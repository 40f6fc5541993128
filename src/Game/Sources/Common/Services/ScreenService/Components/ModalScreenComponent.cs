/// <summary>The screen is stacked over the main screen.</summary>
[Game]
public sealed class ModalScreenComponent : IComponent
{
}
