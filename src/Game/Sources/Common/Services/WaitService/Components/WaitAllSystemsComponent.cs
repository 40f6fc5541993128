/// <summary>Callback run once after the other systems of the frame.</summary>
[Game]
public sealed class WaitAllSystemsComponent : IComponent
{
    public Action callback = null!;
}
