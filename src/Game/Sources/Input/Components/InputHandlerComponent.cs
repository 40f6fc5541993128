/// <summary>The entity's object reports presses to the input context.</summary>
[Game]
public sealed class InputHandlerComponent : IComponent
{
}
