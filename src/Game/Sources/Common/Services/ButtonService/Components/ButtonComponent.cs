/// <summary>Command binding of a button entity.</summary>
[Game]
public sealed class ButtonComponent : IComponent
{
    public EGameCommand command;
    public EScreenState screenState;
    public bool isOnlyOneClick;
    public object[]? parameters;
}
