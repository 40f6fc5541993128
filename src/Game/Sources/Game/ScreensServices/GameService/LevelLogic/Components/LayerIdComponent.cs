/// <summary>Layer id shared by a piece and the line it fills; -1 when the name has none.</summary>
[Game]
public sealed class LayerIdComponent : IComponent
{
    [EntityIndex]
    public int value;
}
