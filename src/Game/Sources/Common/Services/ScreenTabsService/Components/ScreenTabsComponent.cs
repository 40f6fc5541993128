/// <summary>Selected page of the screen tabs, on its settings entity.</summary>
[Game]
public sealed class ScreenTabsComponent : IComponent
{
    public int selectedIndex;
    public bool useSerializedValue;
}
