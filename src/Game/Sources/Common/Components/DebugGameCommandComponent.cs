/// <summary>Command that the apply button of a debug row issues.</summary>
[Game]
public sealed class DebugGameCommandComponent : IComponent
{
    public EGameCommand GameCommand { get; set; }
}
