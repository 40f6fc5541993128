/// <summary>The force-animation settings of an effect or board piece.</summary>
[Game]
public sealed class PieceDependsComponent : IComponent
{
    public PlayEffectSettings settings = null!;
}
