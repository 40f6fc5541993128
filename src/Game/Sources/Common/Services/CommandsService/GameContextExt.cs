/// <summary>Issuing a command from code: it runs in the command system's next pass.</summary>
public static class GameContextExt
{
    public static void Execute(this GameContext game, EGameCommand command, EScreenState screenState, object[]? parameters) =>
        game.ReplaceCommand(command, screenState, parameters);

    public static void Execute(this GameContext game, EGameCommand command, EScreenState screenState) =>
        game.ReplaceCommand(command, screenState, null);
}
