/// <summary>The dependencies of an effect are fulfilled.</summary>
[Game]
public sealed class PieceDependsCompletedComponent : IComponent
{
}
