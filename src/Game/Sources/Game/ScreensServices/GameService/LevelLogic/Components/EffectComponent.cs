/// <summary>An effect of the picture: a layer with animations.</summary>
[Game]
public sealed class EffectComponent : IComponent
{
    public string name = null!;
    public int section;
    public bool isFinal;
    public EEffectModeInfo mode;
}
