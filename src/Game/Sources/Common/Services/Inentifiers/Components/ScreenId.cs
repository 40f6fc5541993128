/// <summary>Number of a screen; the newest screen has the highest.</summary>
[Game]
public sealed class ScreenId : IComponent
{
    [PrimaryEntityIndex]
    public int value;
}
