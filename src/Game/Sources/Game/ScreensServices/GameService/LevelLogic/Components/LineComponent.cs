/// <summary>Marks an outline line that pieces fill.</summary>
[Game]
public sealed class LineComponent : IComponent
{
    public int index;
}
