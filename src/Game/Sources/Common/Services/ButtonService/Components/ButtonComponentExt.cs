/// <summary>
/// Passes the four button values on unchanged; C# binds an applicable instance ReplaceButton before
/// this extension.
/// </summary>
public static class ButtonComponentExt
{
    public static void ReplaceButton(this GameEntity entity, EGameCommand command, EScreenState screenState, bool isOnlyOneClick,
        object[]? parameters) =>
        entity.ReplaceButton(command, screenState, isOnlyOneClick, parameters);
}
