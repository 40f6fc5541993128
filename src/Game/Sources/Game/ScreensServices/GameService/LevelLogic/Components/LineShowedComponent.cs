/// <summary>The line is shown on its page.</summary>
[Game]
public sealed class LineShowedComponent : IComponent
{
}
