/// <summary>The pending command; replacing it issues a command.</summary>
[Game]
[Unique]
public sealed class CommandComponent : IComponent
{
    public EGameCommand command;
    public EScreenState screenState;
    public object[]? parameters;
}
