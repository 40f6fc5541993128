/// <summary>Kinds of animation on a board piece's layer effects.</summary>
[Game]
public sealed class EffectViewHandlerComponent : IComponent
{
    public List<EAnimationFX> types = null!;
}
