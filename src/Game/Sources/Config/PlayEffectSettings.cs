/// <summary>The force-animation settings of one effect or board piece of a level.</summary>
public class PlayEffectSettings
{
}
