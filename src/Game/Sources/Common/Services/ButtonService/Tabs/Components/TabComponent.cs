/// <summary>Stored selection of a tab bar.</summary>
[Game]
public sealed class TabComponent : IComponent
{
    public int selectedIndex;
    public bool useSerializedValue;
}
