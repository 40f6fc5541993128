/// <summary>The handler of one <see cref="EGameCommand"/> value; its class is the value's name followed by "Command".</summary>
public interface IGameCommand
{
    void Execute(Services services, EScreenState screenState, object[]? parameters);
}
