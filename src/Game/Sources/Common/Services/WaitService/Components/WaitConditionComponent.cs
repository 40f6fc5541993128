/// <summary>Callback run once, at the end of a frame in which the condition holds.</summary>
[Game]
public sealed class WaitConditionComponent : IComponent
{
    public Func<bool> condition = null!;
    public Action callback = null!;
}
