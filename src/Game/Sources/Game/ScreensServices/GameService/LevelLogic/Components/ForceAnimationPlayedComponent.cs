/// <summary>Declared with the force animations; unused.</summary>
[Game]
public sealed class ForceAnimationPlayedComponent : IComponent
{
}
