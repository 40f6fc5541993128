/// <summary>Selected index shown by a tab bar.</summary>
[Game]
public sealed class TabIndexComponent : IComponent
{
    public int value;
    public bool isForce;
}
